namespace Klondike.Game;

public sealed partial class GameScene
{
    /// <summary>A turn a card is in: the width it comes back to and the face it ends with.</summary>
    internal sealed class CardTurn
    {
        public CardTurn(float width, bool opening)
        {
            Width = width;
            Opening = opening;
        }

        public float Width { get; }

        public bool Opening { get; }
    }
}

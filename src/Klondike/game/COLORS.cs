namespace Klondike.Game;

public sealed partial class GameScene
{
    /// <summary>Card colours, compared directly by the move rules.</summary>
    public enum COLORS
    {
        Red = 0,
        Black = 1,
    }
}

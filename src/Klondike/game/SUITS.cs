namespace Klondike.Game;

public sealed partial class GameScene
{
    /// <summary>Card suits, stored in cards as plain integers.</summary>
    public enum SUITS
    {
        Diamonds = 0,
        Hearts = 1,
        Spades = 2,
        Clubs = 3,
    }
}

namespace Klondike.Game.Model;

/// <summary>Card suits; the saved game stores them as these numbers.</summary>
public enum SUITS
{
    Diamonds = 0,
    Hearts = 1,
    Spades = 2,
    Clubs = 3,
}

namespace Klondike.Game.Model;

/// <summary>Card colours, which follow from the suit; the columns alternate them.</summary>
public enum COLORS
{
    Red = 0,
    Black = 1,
}

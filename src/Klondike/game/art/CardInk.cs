using Klondike.Game.Model;
using Klondike.Engine.Drawing;

namespace Klondike.Game.Art;

/// <summary>The colours every painted card shares.</summary>
internal static class CardInk
{
    public static readonly Color Red = new(200, 24, 40);
    public static readonly Color Black = new(28, 28, 36);
    public static readonly Color Paper = Color.White;
    public static readonly Color Edge = new(150, 150, 158);

    public static Color For(SUITS suit) =>
        suit == SUITS.Hearts || suit == SUITS.Diamonds ? Red : Black;
}

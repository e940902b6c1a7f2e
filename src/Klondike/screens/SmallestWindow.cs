using System.Numerics;
using Klondike.Game;
using Klondike.Game.Art;

namespace Klondike.Screens;

/// <summary>
/// The smallest window the game can be played in: the cards' index at least <see cref="INDEX_PIXELS"/>
/// tall, so a rank can be read, and the bar's captions apart. The bar's five boxes keep their width on
/// a wide window, where they stand apart at any size, so the cards decide: first the lowest window in
/// which the tallest column leaves room for such cards, then the narrowest that wide at that height.
/// </summary>
public static class SmallestWindow
{
    /// <summary>The least height of a card's rank in window pixels.</summary>
    public const float INDEX_PIXELS = 9f;

    /// <summary>The camera shows this many world units from the bottom of the window to its top.</summary>
    private const float VisibleHeight = 10f;

    private const int Widest = 8192;

    public static (int Width, int Height) Size { get; } = Find();

    /// <summary>How tall a card's rank is drawn in a window of this size, in pixels.</summary>
    public static float IndexPixels(int width, int height)
    {
        var visible = new Vector2(VisibleHeight * width / height, VisibleHeight);
        (_, _, float cardHeight) = GameScene.CardSize(visible, width >= height);
        return FacePainter.IndexHeight(cardHeight * height / VisibleHeight);
    }

    private static (int Width, int Height) Find()
    {
        // Very wide, the card size is capped by the height alone.
        int height = 1;
        while (IndexPixels(Widest, height) < INDEX_PIXELS)
        {
            height++;
        }

        int width = height;
        while (IndexPixels(width, height) < INDEX_PIXELS)
        {
            width++;
        }

        return (width, height);
    }
}

using System;
using System.Collections.Generic;
using System.Threading.Tasks;
using Klondike.Game.Model;
using Klondike.Engine.Drawing;
using Klondike.Engine.Hosting;
using Klondike.Engine.Raster;
using Klondike.Engine.Scenes;

namespace Klondike.Game.Art;

/// <summary>
/// The game's own art, made by code: the card sheet (52 faces, then 13 backs), the table's pile
/// places, hint frame, shadow, focus ring and landing mark, and the 12 table backgrounds. Card art is made at the pixel size
/// the cards will have on this screen, so it is crisp at any window size.
/// </summary>
public static class CardArt
{
    public const string CARDS_PATH = "Sprites/Cards";
    public const string TABLE_PATH = "Sprites/Table";
    public const string BACKGROUND_PATH = "Sprites/Backgrounds/Background";
    public const int BACKGROUND_COUNT = 12;

    /// <summary>The native size of every card-sized sprite in world units; the stock place is as wide.</summary>
    public const float CARD_UNITS_WIDE = 1.2f;

    public const float CARD_ASPECT = 1.4f;

    /// <summary>Sprite order of the table sheet.</summary>
    public const int PLACE_SPRITE = 0;
    public const int STOCK_PLACE_SPRITE = 1;
    public const int HINT_SPRITE = 2;
    public const int SHADOW_SPRITE = 3;
    public const int SPENT_STOCK_PLACE_SPRITE = 4;
    public const int FOCUS_SPRITE = 5;
    public const int LANDING_SPRITE = 6;

    /// <summary>Card-sized cells of the table sheet.</summary>
    public const int TABLE_SPRITES = 7;

    /// <summary>The face names: six characters, then the number that gives suit and rank.</summary>
    public const string FACE_PREFIX = "Cards_";

    private static readonly string[] faceNames = MakeFaceNames();

    /// <summary>
    /// Transparent pixels around every card in its sheet: a card tilted in flight is drawn with
    /// them, so its edges come out smooth from the texture's filtering, and no card's edge picks
    /// up its neighbour's.
    /// </summary>
    public const int CARD_MARGIN = 1;

    private const int SheetColumns = 13;
    private const int SheetRows = 5;

    /// <summary>The hint frame and the shadow hang down from their position, over the cards they cover.</summary>
    internal static readonly System.Numerics.Vector2 TopPivot = new(0.5f, 1f);

    /// <summary>The name of the card's face sprite: the prefix and the card's place among the faces.</summary>
    public static string FaceName(PlayingCard card) => faceNames[card.FaceIndex];

    private static string[] MakeFaceNames()
    {
        var names = new string[PlayingCard.COUNT];
        for (int i = 0; i < names.Length; i++)
        {
            names[i] = FACE_PREFIX + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        return names;
    }

    /// <summary>Registers the art's generators; a card sheet painted ahead is used by the first card sheet made, if it fits.</summary>
    public static void Register(ResourceLoader resources, PaintedSheet? cardsAhead = null)
    {
        resources.Register(
            CARDS_PATH,
            host =>
            {
                PaintedSheet? ahead = cardsAhead;
                cardsAhead = null;
                return BuildCardSheet(host, ahead);
            },
            sizeDependent: true);
        resources.Register(TABLE_PATH, BuildTableSheet, sizeDependent: true);
        for (int i = 0; i < BACKGROUND_COUNT; i++)
        {
            int number = i;
            resources.Register(BACKGROUND_PATH + number.ToString(System.Globalization.CultureInfo.InvariantCulture), _ => BuildBackground(number));
        }
    }

    /// <summary>The pixel size a card will be drawn at on a screen of this size.</summary>
    public static (int Width, int Height) CardPixelSize(int screenWidth, int screenHeight)
    {
        screenWidth = Math.Max(1, screenWidth);
        screenHeight = Math.Max(1, screenHeight);
        float pixelsPerUnit = screenHeight / 10f;
        float widthUnits = GameScene.CardSize(new System.Numerics.Vector2(10f * screenWidth / screenHeight, 10f), screenWidth >= screenHeight).CardWidth;
        int width = Math.Max(8, (int)MathF.Ceiling(widthUnits * pixelsPerUnit));
        return (width, (int)MathF.Round(width * CARD_ASPECT));
    }

    /// <summary>
    /// Starts painting the card sheet for a screen of this size on worker threads, before the game
    /// asks for it: a window that opens meanwhile finds its cards painted once the sheet is handed
    /// to <see cref="Register"/>. Made for another size or other letters, the sheet is let go unused.
    /// </summary>
    public static PaintedSheet PaintAhead(int screenWidth, int screenHeight, IFontRasterizer? fonts)
    {
        (int width, int height) = CardPixelSize(screenWidth, screenHeight);
        Task<Bitmap> sheet = Task.Run(() => CardPainter.PaintCardSheet(width, height, SheetColumns, SheetRows, CARD_MARGIN, fonts));
        return new PaintedSheet(width, height, fonts, sheet);
    }

    /// <summary>The 52 faces and 13 backs for this host's screen, taken from the sheet painted ahead when it was painted for the same size and letters.</summary>
    public static IReadOnlyList<Sprite> BuildCardSheet(GameHost host, PaintedSheet? ahead = null)
    {
        (int width, int height) = CardPixelSize(host.ScreenWidth, host.ScreenHeight);
        const int Columns = SheetColumns;
        const int Rows = SheetRows;
        IFontRasterizer? fonts = host.Fonts;
        int pitchX = width + 2 * CARD_MARGIN;
        int pitchY = height + 2 * CARD_MARGIN;
        Func<Bitmap> paint = () => CardPainter.PaintCardSheet(width, height, Columns, Rows, CARD_MARGIN, fonts);
        if (ahead != null && ahead.Width == width && ahead.Height == height && ahead.Fonts == fonts)
        {
            paint = () => ahead.Sheet.Result;
        }

        var texture = new Texture(pitchX * Columns, pitchY * Rows, paint);
        float pixelsPerUnit = width / CARD_UNITS_WIDE;
        var sprites = new List<Sprite>(65);
        for (int i = 0; i < 65; i++)
        {
            var rect = new RectF(i % Columns * pitchX + CARD_MARGIN, i / Columns * pitchY + CARD_MARGIN, width, height);
            string name = i < 52 ? FACE_PREFIX + i.ToString(System.Globalization.CultureInfo.InvariantCulture) : "Back_" + (i - 52).ToString(System.Globalization.CultureInfo.InvariantCulture);
            sprites.Add(new Sprite(name, texture, rect, pixelsPerUnit) { Margin = CARD_MARGIN });
        }

        return sprites;
    }

    public static IReadOnlyList<Sprite> BuildTableSheet(GameHost host)
    {
        (int width, int height) = CardPixelSize(host.ScreenWidth, host.ScreenHeight);
        float pixelsPerUnit = width / CARD_UNITS_WIDE;
        int border = Math.Max(2, width / 8);
        var texture = new Texture(width * TABLE_SPRITES, height, () => CardPainter.PaintTableSheet(width, height, border));
        return new[]
        {
            new Sprite("Place", texture, new RectF(0, 0, width, height), pixelsPerUnit),
            new Sprite("StockPlace", texture, new RectF(width, 0, width, height), pixelsPerUnit),
            new Sprite("Hint", texture, new RectF(width * 2, 0, width, height), pixelsPerUnit, border) { Pivot = TopPivot },
            new Sprite("Shadow", texture, new RectF(width * 3, 0, width, height), pixelsPerUnit, border) { Pivot = TopPivot },
            new Sprite("SpentStockPlace", texture, new RectF(width * 4, 0, width, height), pixelsPerUnit),
            new Sprite("Focus", texture, new RectF(width * 5, 0, width, height), pixelsPerUnit, border) { Pivot = TopPivot },
            new Sprite("Landing", texture, new RectF(width * 6, 0, width, height), pixelsPerUnit, border) { Pivot = TopPivot },
        };
    }

    public static Sprite BuildBackground(int number)
    {
        const int Size = 256;
        var texture = new Texture(Size, Size, () => CardPainter.PaintBackground(number, Size));
        return new Sprite("Background" + number.ToString(System.Globalization.CultureInfo.InvariantCulture), texture, new RectF(0, 0, Size, Size), Size / 10f);
    }
}

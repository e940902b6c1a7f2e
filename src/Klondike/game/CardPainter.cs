using System.Numerics;
using Klondike.Platform;

namespace Klondike.Game;

/// <summary>Paints the card and table sheets and the backgrounds into bitmaps.</summary>
internal static class CardPainter
{
    /// <summary>The card sheet: faces 0..51 (clubs, spades, diamonds, hearts; ace to king each), then the backs, row by row.</summary>
    public static Bitmap PaintCardSheet(int cardWidth, int cardHeight, int columns, int rows, IFontRasterizer? fonts)
    {
        var sheet = new Bitmap(cardWidth * columns, cardHeight * rows);
        var painter = new Painter(sheet);
        var faces = new FacePainter(painter, new RankPainter(fonts), cardWidth, cardHeight);
        var backs = new BackPainter(painter, cardWidth, cardHeight);
        for (int i = 0; i < GameScene.FaceCount + GameScene.BackCount; i++)
        {
            int x = i % columns * cardWidth;
            int y = i / columns * cardHeight;
            // Each card stays in its own cell: nothing bleeds into a neighbour.
            painter.Clip = new RectF(x, y, cardWidth, cardHeight);
            painter.Transform = Matrix3x2.CreateTranslation(x, y);
            if (i < GameScene.FaceCount)
            {
                faces.Paint(SuitOf(i), i % 13);
            }
            else
            {
                backs.Paint(i - GameScene.FaceCount);
            }
        }

        return sheet;
    }

    /// <summary>The table sheet: pile place, stock place, hint frame and shadow, one card cell each.</summary>
    public static Bitmap PaintTableSheet(int cardWidth, int cardHeight, int border)
    {
        var sheet = new Bitmap(cardWidth * 4, cardHeight);
        new TablePainter(new Painter(sheet), cardWidth, cardHeight, border).Paint();
        return sheet;
    }

    public static Bitmap PaintBackground(int number, int size) => BackgroundPainter.Paint(number, size);

    /// <summary>The suit of face N, by the sheet's blocks of 13.</summary>
    public static GameScene.SUITS SuitOf(int face) => (face / 13) switch
    {
        0 => GameScene.SUITS.Clubs,
        1 => GameScene.SUITS.Spades,
        2 => GameScene.SUITS.Diamonds,
        _ => GameScene.SUITS.Hearts,
    };
}

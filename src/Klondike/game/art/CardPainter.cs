using System.Numerics;
using System.Threading.Tasks;
using Klondike.Game.Model;
using Klondike.Engine.Drawing;
using Klondike.Engine.Raster;

namespace Klondike.Game.Art;

/// <summary>Paints the card and table sheets and the backgrounds into bitmaps.</summary>
internal static class CardPainter
{
    /// <summary>
    /// The card sheet: faces 0..51 (clubs, spades, diamonds, hearts; ace to king each), then the
    /// backs, row by row, each card in a cell with a transparent margin around it.
    /// </summary>
    public static Bitmap PaintCardSheet(int cardWidth, int cardHeight, int columns, int rows, int margin, IFontRasterizer? fonts)
    {
        int pitchX = cardWidth + 2 * margin;
        int pitchY = cardHeight + 2 * margin;
        var sheet = new Bitmap(pitchX * columns, pitchY * rows);

        // Cards are painted side by side, each worker with painters of its own; every card stays in its own cell.
        Parallel.For(
            0,
            GameScene.FaceCount + GameScene.BackCount,
            () => new CardCellPainter(sheet, cardWidth, cardHeight, fonts),
            (i, _, cell) =>
            {
                cell.Paint(i, i % columns * pitchX + margin, i / columns * pitchY + margin);
                return cell;
            },
            _ => { });
        return sheet;
    }

    /// <summary>One worker's painters for the cells of the card sheet.</summary>
    private sealed class CardCellPainter
    {
        private readonly Painter painter;
        private readonly FacePainter faces;
        private readonly BackPainter backs;
        private readonly int cardWidth;
        private readonly int cardHeight;

        public CardCellPainter(Bitmap sheet, int cardWidth, int cardHeight, IFontRasterizer? fonts)
        {
            painter = new Painter(sheet);
            faces = new FacePainter(painter, new RankPainter(fonts), cardWidth, cardHeight);
            backs = new BackPainter(painter, cardWidth, cardHeight);
            this.cardWidth = cardWidth;
            this.cardHeight = cardHeight;
        }

        public void Paint(int i, int x, int y)
        {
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
    }

    /// <summary>The table sheet: pile place, stock place, hint frame, shadow and spent stock place, one card cell each.</summary>
    public static Bitmap PaintTableSheet(int cardWidth, int cardHeight, int border)
    {
        var sheet = new Bitmap(cardWidth * CardArt.TABLE_SPRITES, cardHeight);
        new TablePainter(new Painter(sheet), cardWidth, cardHeight, border).Paint();
        return sheet;
    }

    public static Bitmap PaintBackground(int number, int size) => BackgroundPainter.Paint(number, size);

    /// <summary>The suit of face N, by the sheet's blocks of 13.</summary>
    public static SUITS SuitOf(int face) => (face / 13) switch
    {
        0 => SUITS.Clubs,
        1 => SUITS.Spades,
        2 => SUITS.Diamonds,
        _ => SUITS.Hearts,
    };
}

using System.Numerics;
using Klondike.Platform;

namespace Klondike.Game;

/// <summary>
/// Paints one card face: the white card, the index in the top-left corner and again turned in the
/// bottom-right, and the pips, the ace's single pip or the court panel.
/// </summary>
internal sealed class FacePainter
{
    private readonly Painter painter;
    private readonly RankPainter ranks;
    private readonly CourtPainter courts;
    private readonly VectorPath path = new();
    private readonly float width;
    private readonly float height;

    public FacePainter(Painter painter, RankPainter ranks, int width, int height)
    {
        this.painter = painter;
        this.ranks = ranks;
        this.width = width;
        this.height = height;
        courts = new CourtPainter(painter, ranks, width, height);
    }

    /// <summary>Paints a face with the painter's transform set to the card's top-left corner.</summary>
    public void Paint(GameScene.SUITS suit, int number)
    {
        Matrix3x2 card = painter.Transform;
        Color ink = CardInk.For(suit);
        CardBlank.Paint(painter, width, height);

        Index(suit, number, ink);
        painter.Transform = Turned(new Vector2(width / 2f, height / 2f)) * card;
        Index(suit, number, ink);
        painter.Transform = card;

        if (number == 0)
        {
            Pip(suit, new Vector2(width / 2f, height / 2f), width * 0.5f, ink);
        }
        else if (number < 10)
        {
            foreach (Vector2 at in PipLayout.For(number))
            {
                var center = new Vector2(at.X * width, at.Y * height);
                painter.Transform = PipLayout.IsTurned(at) ? Turned(center) * card : card;
                Pip(suit, center, width * 0.19f, ink);
            }
        }
        else
        {
            courts.Paint(suit, number, ink);
        }

        painter.Transform = card;
    }

    /// <summary>A turn by 180° about a point, exact (no rounding from sines).</summary>
    public static Matrix3x2 Turned(Vector2 about) => Matrix3x2.CreateScale(-1f, -1f, about);

    private void Index(GameScene.SUITS suit, int number, Color ink)
    {
        var rankBox = new RectF(width * 0.03f, height * 0.04f, width * 0.16f, height * 0.115f);
        ranks.Paint(painter, RankPainter.RankText(number), rankBox, ink);
        float suitHeight = height * 0.08f;
        var center = new Vector2(rankBox.X + rankBox.Width / 2f, rankBox.Bottom + height * 0.025f + suitHeight / 2f);
        painter.Fill(SuitShapes.Add(path.Clear(), suit, center, suitHeight), ink);
    }

    private void Pip(GameScene.SUITS suit, Vector2 center, float size, Color ink)
    {
        painter.Fill(SuitShapes.Add(path.Clear(), suit, center, size), ink);
    }
}

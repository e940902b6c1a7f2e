using System.Numerics;
using System;
using Klondike.Game.Model;
using Klondike.Engine.Drawing;
using Klondike.Engine.Raster;

namespace Klondike.Game.Art;

/// <summary>
/// Paints one card face: the white card, the index (rank and suit side by side) in the top-left
/// corner and again turned in the bottom-right, and the pips, the ace's single pip or the court panel.
/// </summary>
internal sealed class FacePainter
{
    /// <summary>
    /// The share of a card's height that the next face-up card of a column leaves showing on the
    /// largest card of any layout; the index stays inside it.
    /// </summary>
    public static readonly float IndexShare = GameScene.OpenedStep / GameScene.MaxCardHeight;

    /// <summary>The rank's share of the index band; the suit beside it is a little smaller.</summary>
    private const float GlyphShare = 0.76f;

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

    /// <summary>How tall the index's rank is painted on a card of this height, in the same units.</summary>
    public static float IndexHeight(float cardHeight) => cardHeight * IndexShare * GlyphShare;

    /// <summary>Paints a face with the painter's transform set to the card's top-left corner.</summary>
    public void Paint(SUITS suit, int number)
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

    // Rank and suit side by side in the top band, so the strip a covering card leaves shows both.
    private void Index(SUITS suit, int number, Color ink)
    {
        float band = height * IndexShare;
        float glyph = IndexHeight(height);
        float top = band * 0.1f;
        string rank = RankPainter.RankText(number);
        float rankWidth = MathF.Min(ranks.Width(rank, glyph), glyph * 1.25f);
        var rankBox = new RectF(width * 0.06f, top, rankWidth, glyph);
        ranks.Paint(painter, rank, rankBox, ink);

        float suitHeight = glyph * 0.92f;
        float suitWidth = SuitShapes.WidthOf(suit) * suitHeight;
        // A clear gap, even on small cards, so the suit never runs into the rank.
        float gap = MathF.Max(glyph * 0.18f, 2f);
        var center = new Vector2(rankBox.Right + gap + suitWidth / 2f, top + glyph / 2f);
        painter.Fill(SuitShapes.Add(path.Clear(), suit, center, suitHeight), ink);
    }

    private void Pip(SUITS suit, Vector2 center, float size, Color ink)
    {
        painter.Fill(SuitShapes.Add(path.Clear(), suit, center, size), ink);
    }
}

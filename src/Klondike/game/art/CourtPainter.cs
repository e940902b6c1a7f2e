using System.Numerics;
using System;
using Klondike.Game.Model;
using Klondike.Engine.Drawing;
using Klondike.Engine.Raster;

namespace Klondike.Game.Art;

/// <summary>
/// The framed centre panel of the jack, queen and king: a tinted panel with a double frame and corner
/// flourishes, split across the middle; each half shows an emblem, the big letter and the suit, the
/// lower half turned as on a double-headed court card.
/// </summary>
internal sealed class CourtPainter
{
    private readonly Painter painter;
    private readonly RankPainter ranks;
    private readonly VectorPath path = new();
    private readonly float width;
    private readonly float height;

    public CourtPainter(Painter painter, RankPainter ranks, float width, float height)
    {
        this.painter = painter;
        this.ranks = ranks;
        this.width = width;
        this.height = height;
    }

    // The panel keeps clear of the index bands at the top and bottom.
    private RectF Panel
    {
        get
        {
            float top = height * (FacePainter.IndexShare + 0.02f);
            return new RectF(width * 0.2f, top, width * 0.6f, height - 2f * top);
        }
    }

    /// <summary>Paints the panel of rank number 10 (jack), 11 (queen) or 12 (king).</summary>
    public void Paint(SUITS suit, int number, Color ink)
    {
        (Color frame, Color fill, Color trim) = Theme(number);
        Matrix3x2 card = painter.Transform;
        RectF panel = Panel;
        float line = Math.Max(1.2f, width / 70f);
        float thin = Math.Max(0.8f, width / 130f);

        painter.FillRoundedRectangle(panel, width * 0.035f, fill);
        painter.StrokeRoundedRectangle(panel, width * 0.035f, line, frame);
        float inset = width * 0.04f;
        var inner = new RectF(panel.X + inset, panel.Y + inset, panel.Width - 2f * inset, panel.Height - 2f * inset);
        painter.StrokeRoundedRectangle(inner, width * 0.015f, thin, trim);

        Half(suit, number, ink, frame, trim, inner, thin);
        painter.Transform = FacePainter.Turned(new Vector2(width / 2f, height / 2f)) * card;
        Half(suit, number, ink, frame, trim, inner, thin);
        painter.Transform = card;

        // The divide between the two heads, with a jewel at its centre.
        float mid = height / 2f;
        float jewel = width * 0.035f;
        painter.StrokeLine(new Vector2(inner.X + jewel, mid), new Vector2(inner.Right - jewel, mid), thin, frame);
        path.Clear().AddPolygon(new Vector2[]
        {
            new(width / 2f, mid - jewel), new(width / 2f + jewel * 1.4f, mid), new(width / 2f, mid + jewel), new(width / 2f - jewel * 1.4f, mid),
        });
        painter.Fill(path, trim);
        painter.FillCircle(new Vector2(inner.X + jewel, mid), jewel * 0.45f, trim);
        painter.FillCircle(new Vector2(inner.Right - jewel, mid), jewel * 0.45f, trim);
    }

    private static (Color Frame, Color Fill, Color Trim) Theme(int number) => number switch
    {
        12 => (new Color(170, 120, 20), new Color(255, 246, 222), new Color(36, 70, 150)),
        11 => (new Color(132, 48, 118), new Color(252, 238, 246), new Color(196, 142, 36)),
        _ => (new Color(30, 88, 150), new Color(232, 242, 252), new Color(36, 128, 88)),
    };

    private void Half(SUITS suit, int number, Color ink, Color frame, Color trim, RectF inner, float thin)
    {
        float cx = width / 2f;

        // Flourishes in the two upper corners of the inner frame.
        float arc = width * 0.09f;
        path.Clear()
            .AddArc(new Vector2(inner.X, inner.Y), arc, 0f, MathF.PI / 2f)
            .MoveTo(inner.Right, inner.Y + arc).AddArc(new Vector2(inner.Right, inner.Y), arc, MathF.PI / 2f, MathF.PI);
        painter.Stroke(path, thin, frame);
        painter.FillCircle(new Vector2(inner.X + arc * 0.42f, inner.Y + arc * 0.42f), width * 0.014f, trim);
        painter.FillCircle(new Vector2(inner.Right - arc * 0.42f, inner.Y + arc * 0.42f), width * 0.014f, trim);

        // Emblem, letter and suit stand in the upper half of the inner frame, sized by its height.
        float half = inner.Height / 2f;
        Emblem(number, new Vector2(cx, inner.Y + half * 0.12f), half * 0.017f, frame, trim);

        var letterBox = new RectF(cx - width * 0.16f, inner.Y + half * 0.25f, width * 0.32f, half * 0.4f);
        ranks.Paint(painter, RankPainter.RankText(number), letterBox, ink);

        float suitHeight = half * 0.18f;
        var suitCenter = new Vector2(cx, letterBox.Bottom + half * 0.036f + suitHeight / 2f);
        painter.Fill(SuitShapes.Add(path.Clear(), suit, suitCenter, suitHeight), ink);
    }

    // The king's crown, the queen's coronet of pearls, the jack's forked banner.
    private void Emblem(int number, Vector2 at, float u, Color frame, Color trim)
    {
        path.Clear();
        switch (number)
        {
            case 12:
                path.AddPolygon(new Vector2[]
                {
                    at + new Vector2(-12f * u, 3f * u), at + new Vector2(-13f * u, -4f * u), at + new Vector2(-6.5f * u, 0f),
                    at + new Vector2(0f, -7f * u), at + new Vector2(6.5f * u, 0f), at + new Vector2(13f * u, -4f * u),
                    at + new Vector2(12f * u, 3f * u),
                });
                path.AddRectangle(new RectF(at.X - 12f * u, at.Y + 3.5f * u, 24f * u, 2.5f * u));
                painter.Fill(path, frame);
                painter.FillCircle(at + new Vector2(-13f * u, -5f * u), 1.5f * u, trim);
                painter.FillCircle(at + new Vector2(0f, -8f * u), 1.8f * u, trim);
                painter.FillCircle(at + new Vector2(13f * u, -5f * u), 1.5f * u, trim);
                break;
            case 11:
                path.MoveTo(at.X - 11f * u, at.Y + 4f * u)
                    .QuadTo(at.X, at.Y - 3f * u, at.X + 11f * u, at.Y + 4f * u)
                    .LineTo(at.X + 10f * u, at.Y + 6f * u)
                    .QuadTo(at.X, at.Y, at.X - 10f * u, at.Y + 6f * u)
                    .Close();
                painter.Fill(path, frame);
                // Pearls stand along the band's upper curve, the middle one larger.
                for (int i = 0; i < 5; i++)
                {
                    float t = 0.1f + 0.2f * i;
                    float x = at.X - 11f * u + 22f * u * t;
                    float y = at.Y + 4f * u - 14f * u * t * (1f - t) - 2.4f * u;
                    painter.FillCircle(new Vector2(x, y), (i == 2 ? 2f : 1.5f) * u, trim);
                }

                break;
            default:
                path.AddPolygon(new Vector2[]
                {
                    at + new Vector2(-13f * u, -3f * u), at + new Vector2(13f * u, -3f * u), at + new Vector2(10f * u, 0.5f * u),
                    at + new Vector2(13f * u, 4f * u), at + new Vector2(-13f * u, 4f * u), at + new Vector2(-10f * u, 0.5f * u),
                });
                painter.Fill(path, trim);
                painter.StrokeLine(at + new Vector2(-8f * u, 0.5f * u), at + new Vector2(8f * u, 0.5f * u), Math.Max(0.8f, u * 0.8f), Color.White);
                break;
        }
    }
}

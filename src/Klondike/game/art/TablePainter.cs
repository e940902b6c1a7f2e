using System;
using System.Numerics;
using Klondike.Engine.Drawing;
using Klondike.Engine.Raster;

namespace Klondike.Game.Art;

/// <summary>
/// Paints the table sheet: the faint outline of an empty pile, the stock's place with its turn-over
/// arrow, the gold hint frame, the soft shadow under lifted cards, the stock's place once no pass
/// is left, with a cross, the keyboard's focus ring and the mark of the pile a group would land on,
/// one card-sized cell each.
/// </summary>
internal sealed class TablePainter
{
    private static readonly Color chalk = new(255, 255, 255, 120);
    private static readonly Color gold = new(255, 200, 36);
    private static readonly Color goldLight = new(255, 240, 160);

    // Two rings with a dark edge on both sides: the light core reads on every felt, the edges on the white cards.
    private static readonly Color ringEdge = new(12, 18, 16, 210);
    private static readonly Color focusCore = new(252, 250, 242);
    private static readonly Color landingCore = new(96, 226, 255);

    private readonly Painter painter;
    private readonly VectorPath path = new();
    private readonly float width;
    private readonly float height;
    private readonly float border;

    public TablePainter(Painter painter, int width, int height, int border)
    {
        this.painter = painter;
        this.width = width;
        this.height = height;
        this.border = border;
    }

    public void Paint()
    {
        Cell(CardArt.PLACE_SPRITE);
        Place();
        Cell(CardArt.STOCK_PLACE_SPRITE);
        Place();
        TurnArrow();
        Cell(CardArt.HINT_SPRITE);
        Hint();
        Cell(CardArt.SHADOW_SPRITE);
        Shadow();
        Cell(CardArt.SPENT_STOCK_PLACE_SPRITE);
        Place();
        Cross();
        Cell(CardArt.FOCUS_SPRITE);
        Ring(focusCore, fill: false);
        Cell(CardArt.LANDING_SPRITE);
        Ring(landingCore, fill: true);
    }

    private void Cell(int index)
    {
        painter.Clip = new RectF(index * width, 0f, width, height);
        painter.Transform = Matrix3x2.CreateTranslation(index * width, 0f);
    }

    private void Place()
    {
        float line = Math.Max(1.5f, width / 45f);
        var rect = new RectF(line / 2f + 0.5f, line / 2f + 0.5f, width - line - 1f, height - line - 1f);
        float radius = CardBlank.CornerRadius(width);
        painter.FillRoundedRectangle(rect, radius, new Color(255, 255, 255, 22));
        painter.StrokeRoundedRectangle(rect, radius, line, chalk);
    }

    // A circle of arrow going round, the sign for "turn the stock over".
    private void TurnArrow()
    {
        var center = new Vector2(width / 2f, height / 2f);
        float radius = width * 0.21f;
        float line = Math.Max(2f, width / 20f);
        const float Start = -0.35f * MathF.PI;
        const float End = 1.15f * MathF.PI;
        painter.Stroke(path.Clear().AddArc(center, radius, Start, End), line, chalk);

        // The head starts where the arc's round end stops, so the two translucent shapes do not overlap.
        var along = new Vector2(-MathF.Sin(End), MathF.Cos(End));
        var outward = new Vector2(MathF.Cos(End), MathF.Sin(End));
        Vector2 baseCenter = center + radius * outward + along * (line * 0.5f);
        float head = line * 1.9f;
        path.Clear().AddPolygon(new Vector2[]
        {
            baseCenter + outward * head, baseCenter + along * head * 1.7f, baseCenter - outward * head,
        });
        painter.Fill(path, chalk);
    }

    // Two crossed strokes, fainter than the ring: no pass is left, the stock will not turn again.
    private void Cross()
    {
        var center = new Vector2(width / 2f, height / 2f);
        float arm = width * 0.18f;
        float line = Math.Max(2f, width / 20f);
        var faint = chalk.WithAlpha(0.35f);
        path.Clear()
            .MoveTo(center.X - arm, center.Y - arm).LineTo(center.X + arm, center.Y + arm)
            .MoveTo(center.X + arm, center.Y - arm).LineTo(center.X - arm, center.Y + arm);
        painter.Stroke(path, line, faint);
    }

    // A gold ring inside the nine-slice border, transparent within, so it frames whatever lies under it.
    private void Hint()
    {
        float ring = Math.Max(1.5f, border * 0.45f);
        float radius = Math.Min(border, CardBlank.CornerRadius(width) * 1.4f);
        var outer = new RectF(0.5f, 0.5f, width - 1f, height - 1f);
        var inner = new RectF(outer.X + ring, outer.Y + ring, outer.Width - 2f * ring, outer.Height - 2f * ring);
        path.Clear().AddRoundedRectangle(outer, radius).AddRoundedRectangle(inner, Math.Max(0.5f, radius - ring));
        painter.Fill(path, gold, FillRule.EvenOdd);
        float mid = ring / 2f;
        var shine = new RectF(outer.X + mid, outer.Y + mid, outer.Width - ring, outer.Height - ring);
        painter.StrokeRoundedRectangle(shine, Math.Max(0.5f, radius - mid), Math.Max(0.6f, ring * 0.25f), goldLight);
    }

    // A ring inside the nine-slice border: a light core between two dark edges; the landing mark also tints what it frames.
    private void Ring(Color core, bool fill)
    {
        float band = Math.Max(3f, border * 0.62f);
        float edge = Math.Max(1f, band * 0.24f);
        float radius = Math.Min(border, CardBlank.CornerRadius(width) * 1.4f);
        var outer = new RectF(0.5f, 0.5f, width - 1f, height - 1f);
        if (fill)
        {
            painter.FillRoundedRectangle(Inset(outer, band), Math.Max(0.5f, radius - band), core.WithAlpha(0.2f));
        }

        Band(outer, radius, band, ringEdge);
        Band(Inset(outer, edge), Math.Max(0.5f, radius - edge), band - 2f * edge, core);
    }

    private void Band(RectF outer, float radius, float thickness, Color color)
    {
        path.Clear().AddRoundedRectangle(outer, radius).AddRoundedRectangle(Inset(outer, thickness), Math.Max(0.5f, radius - thickness));
        painter.Fill(path, color, FillRule.EvenOdd);
    }

    private static RectF Inset(RectF rect, float by) => new(rect.X + by, rect.Y + by, rect.Width - 2f * by, rect.Height - 2f * by);

    // Stacked translucent layers, each a pixel further in, fade from clear at the edge to dark inside.
    private void Shadow()
    {
        int layers = Math.Max(1, (int)border);
        float alpha = 1f - MathF.Pow(1f - 0.4f, 1f / layers);
        var shade = new Color(0, 0, 0).WithAlpha(alpha);
        float radius = CardBlank.CornerRadius(width) + border * 0.5f;
        for (int i = 0; i < layers; i++)
        {
            float inset = i * (border - 1f) / layers + 0.5f;
            var rect = new RectF(inset, inset, width - 2f * inset, height - 2f * inset);
            painter.FillRoundedRectangle(rect, Math.Max(0.5f, radius - inset), shade);
        }
    }
}

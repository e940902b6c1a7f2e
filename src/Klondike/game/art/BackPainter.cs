using System;
using System.Numerics;
using Klondike.Engine.Drawing;
using Klondike.Engine.Raster;

namespace Klondike.Game.Art;

/// <summary>
/// Paints the 13 card backs: a white card whose margin frames a coloured panel, each back with its
/// own pattern and colours.
/// </summary>
internal sealed class BackPainter
{
    private static readonly (Color Ground, Color Figure)[] colours =
    {
        (new Color(36, 78, 168), new Color(96, 146, 224)),
        (new Color(176, 30, 42), new Color(222, 84, 84)),
        (new Color(92, 46, 138), new Color(176, 136, 214)),
        (new Color(16, 116, 118), new Color(128, 214, 204)),
        (new Color(22, 38, 88), new Color(86, 166, 226)),
        (new Color(28, 66, 156), new Color(206, 218, 246)),
        (new Color(28, 98, 58), new Color(126, 194, 136)),
        (new Color(148, 98, 30), new Color(214, 166, 66)),
        (new Color(206, 96, 28), new Color(252, 194, 124)),
        (new Color(66, 72, 84), new Color(156, 162, 178)),
        (new Color(166, 28, 98), new Color(234, 108, 166)),
        (new Color(18, 104, 84), new Color(96, 196, 164)),
        (new Color(32, 32, 38), new Color(206, 174, 84)),
    };

    private readonly Painter painter;
    private readonly VectorPath path = new();
    private readonly float width;
    private readonly float height;

    public BackPainter(Painter painter, float width, float height)
    {
        this.painter = painter;
        this.width = width;
        this.height = height;
    }

    /// <summary>Paints back number 0..12 with the painter's transform set to the card's top-left corner.</summary>
    public void Paint(int number)
    {
        (Color ground, Color figure) = colours[number];
        CardBlank.Paint(painter, width, height);
        // On whole pixels, so the pattern's clip and the panel's edge agree.
        float margin = MathF.Round(width * 0.07f);
        var panel = new RectF(margin, margin, width - 2f * margin, height - 2f * margin);
        float radius = Math.Max(1f, CardBlank.CornerRadius(width) - margin * 0.5f);

        RectF cell = painter.Clip;
        Vector2 a = Vector2.Transform(new Vector2(panel.X, panel.Y), painter.Transform);
        painter.Clip = new RectF(a.X, a.Y, panel.Width, panel.Height);
        painter.FillRectangle(panel, ground);
        Pattern(number, panel, figure, ground);
        painter.Clip = cell;

        // Paper over the panel's square corners rounds them; then a fine line sets the panel off.
        painter.Fill(path.Clear().AddRectangle(panel).AddRoundedRectangle(panel, radius), CardInk.Paper, FillRule.EvenOdd);
        float line = Math.Max(1f, width / 80f);
        var inset = new RectF(panel.X + width * 0.035f, panel.Y + width * 0.035f, panel.Width - width * 0.07f, panel.Height - width * 0.07f);
        painter.StrokeRoundedRectangle(inset, Math.Max(0.5f, radius - width * 0.035f), line * 0.8f, CardInk.Paper.WithAlpha(0.75f));
    }

    private void Pattern(int number, RectF p, Color figure, Color ground)
    {
        float u = width * 0.01f;
        Vector2 c = new(p.X + p.Width / 2f, p.Y + p.Height / 2f);
        path.Clear();
        switch (number)
        {
            case 0:
                Stripes(p, 6f * u, 12f * u);
                painter.Fill(path, figure);
                break;
            case 1:
                Checks(p, p.Width / 8f);
                painter.Fill(path, figure);
                break;
            case 2:
                Dots(p, 10f * u, 2.8f * u);
                painter.Fill(path, figure);
                break;
            case 3:
                for (float inset = 4f * u; inset < p.Width / 2f; inset += 7f * u)
                {
                    path.AddRoundedRectangle(new RectF(p.X + inset, p.Y + inset, p.Width - 2f * inset, p.Height - 2f * inset), 3f * u);
                }

                painter.Stroke(path, 2.2f * u, figure);
                break;
            case 4:
                Waves(p, 7f * u, 2.6f * u, 20f * u);
                painter.Stroke(path, 2f * u, figure);
                break;
            case 5:
                Lattice(p, 11f * u, 1.4f);
                painter.Stroke(path, 1.2f * u, figure);
                LatticeKnots(p, 11f * u, 1.4f, 1.7f * u);
                painter.Fill(path, figure);
                break;
            case 6:
                Lattice(p, 5f * u, 1f);
                painter.Stroke(path, 0.9f * u, figure);
                break;
            case 7:
                Harlequin(p, p.Width / 5f, p.Width / 5f * 1.5f);
                painter.Fill(path, figure);
                break;
            case 8:
                Rings(p, 16f * u, 6f * u);
                painter.Stroke(path, 1.8f * u, figure);
                path.Clear();
                for (float y = Centred(p.Y, p.Height, 16f * u) + 8f * u; y < p.Bottom; y += 16f * u)
                {
                    for (float x = Centred(p.X, p.Width, 16f * u) + 8f * u; x < p.Right; x += 16f * u)
                    {
                        path.AddCircle(new Vector2(x, y), 1.6f * u);
                    }
                }

                painter.Fill(path, figure);
                break;
            case 9:
                for (float x = p.X + 3f * u; x < p.Right; x += 5f * u)
                {
                    path.MoveTo(x, p.Y).LineTo(x, p.Bottom);
                }

                painter.Stroke(path, 1f * u, figure);
                painter.FillEllipse(c, p.Width * 0.3f, p.Height * 0.22f, ground);
                painter.Stroke(path.Clear().AddEllipse(c, p.Width * 0.3f, p.Height * 0.22f), 2f * u, figure);
                painter.Stroke(path.Clear().AddEllipse(c, p.Width * 0.22f, p.Height * 0.15f), 1f * u, figure);
                break;
            case 10:
                Rays(c, p.Height, 24);
                painter.Fill(path, figure);
                painter.FillCircle(c, p.Width * 0.16f, ground);
                painter.Stroke(path.Clear().AddCircle(c, p.Width * 0.16f), 2f * u, figure);
                break;
            case 11:
                Scales(p, 12f * u);
                painter.Stroke(path, 1.6f * u, figure);
                break;
            default:
                Chevrons(p, 9f * u, 4f * u);
                painter.Stroke(path, 2.4f * u, figure);
                break;
        }
    }

    // The first grid line at or before the panel's start such that one line runs through its centre.
    private static float Centred(float start, float length, float spacing)
    {
        float centre = start + length / 2f;
        return centre - MathF.Ceiling(length / 2f / spacing) * spacing;
    }

    private void Stripes(RectF p, float band, float period)
    {
        for (float t = -p.Height; t < p.Width; t += period)
        {
            path.AddPolygon(new Vector2[]
            {
                new(p.X + t, p.Y), new(p.X + t + band, p.Y), new(p.X + t + band + p.Height, p.Bottom), new(p.X + t + p.Height, p.Bottom),
            });
        }
    }

    private void Checks(RectF p, float size)
    {
        int across = (int)MathF.Ceiling(p.Width / size);
        int down = (int)MathF.Ceiling(p.Height / size) + 1;
        // Centred, so the pattern sits evenly in the frame.
        float y0 = p.Y + p.Height / 2f - down * size / 2f;
        for (int row = 0; row < down; row++)
        {
            for (int col = row % 2; col < across; col += 2)
            {
                path.AddRectangle(new RectF(p.X + col * size, y0 + row * size, size, size));
            }
        }
    }

    private void Dots(RectF p, float spacing, float radius)
    {
        int row = 0;
        for (float y = p.Y; y < p.Bottom + spacing; y += spacing * 0.866f, row++)
        {
            float shift = row % 2 == 0 ? 0f : spacing / 2f;
            for (float x = p.X + shift; x < p.Right + spacing; x += spacing)
            {
                path.AddCircle(new Vector2(x, y), radius);
            }
        }
    }

    private void Waves(RectF p, float rowGap, float amplitude, float wavelength)
    {
        float step = Math.Max(1f, wavelength / 16f);
        for (float y = p.Y + rowGap / 2f; y < p.Bottom + amplitude; y += rowGap)
        {
            path.MoveTo(p.X - step, y);
            for (float x = p.X; x <= p.Right + step; x += step)
            {
                path.LineTo(x, y + amplitude * MathF.Sin((x - p.X) / wavelength * 2f * MathF.PI));
            }
        }
    }

    // Two families of parallel lines that cross into diamonds; slope is rise over run.
    private void Lattice(RectF p, float spacing, float slope)
    {
        float reach = p.Width * slope;
        for (float t = -reach; t < p.Height + reach; t += spacing * slope)
        {
            path.MoveTo(p.X, p.Y + t).LineTo(p.Right, p.Y + t + reach);
            path.MoveTo(p.X, p.Y + t + reach).LineTo(p.Right, p.Y + t);
        }
    }

    private void LatticeKnots(RectF p, float spacing, float slope, float radius)
    {
        path.Clear();
        float reach = p.Width * slope;
        float rise = spacing * slope;
        // The two families cross on columns half a spacing apart about the middle, half a rise lower each column.
        float middle = p.X + p.Width / 2f;
        int columns = (int)MathF.Ceiling(p.Width / spacing) + 1;
        for (int m = -columns; m <= columns; m++)
        {
            float x = middle + m * spacing / 2f;
            for (float y = p.Y - reach + (x - p.X) * slope; y < p.Bottom + radius; y += rise)
            {
                if (y > p.Y - radius)
                {
                    path.AddCircle(new Vector2(x, y), radius);
                }
            }
        }
    }

    private void Harlequin(RectF p, float cellWidth, float cellHeight)
    {
        // Laid out from the panel's centre, so the pattern sits evenly in the frame.
        float startX = Centred(p.X, p.Width, cellWidth);
        float startY = Centred(p.Y, p.Height, cellHeight);
        int row = 0;
        for (float y = startY; y < p.Bottom + cellHeight; y += cellHeight / 2f, row++)
        {
            // Diamonds of one row share their sides with those of the next: every other row makes the harlequin.
            if (row % 2 == 1)
            {
                continue;
            }

            for (float x = startX; x < p.Right + cellWidth; x += cellWidth)
            {
                path.AddPolygon(new Vector2[]
                {
                    new(x, y - cellHeight / 2f), new(x + cellWidth / 2f, y), new(x, y + cellHeight / 2f), new(x - cellWidth / 2f, y),
                });
            }
        }
    }

    private void Rings(RectF p, float spacing, float radius)
    {
        for (float y = Centred(p.Y, p.Height, spacing); y < p.Bottom + spacing; y += spacing)
        {
            for (float x = Centred(p.X, p.Width, spacing); x < p.Right + spacing; x += spacing)
            {
                path.AddCircle(new Vector2(x, y), radius);
            }
        }
    }

    private void Rays(Vector2 c, float length, int count)
    {
        for (int i = 0; i < count; i += 2)
        {
            float a0 = 2f * MathF.PI * i / count;
            float a1 = 2f * MathF.PI * (i + 1) / count;
            path.AddPolygon(new Vector2[]
            {
                c, c + length * new Vector2(MathF.Cos(a0), MathF.Sin(a0)), c + length * new Vector2(MathF.Cos(a1), MathF.Sin(a1)),
            });
        }
    }

    private void Scales(RectF p, float size)
    {
        int row = 0;
        for (float y = p.Y; y < p.Bottom + size; y += size / 2f, row++)
        {
            float shift = row % 2 == 0 ? 0f : size / 2f;
            for (float x = p.X - size + shift; x < p.Right + size; x += size)
            {
                path.MoveTo(x - size / 2f, y).AddArc(new Vector2(x, y), size / 2f, MathF.PI, 0f);
            }
        }
    }

    private void Chevrons(RectF p, float rowGap, float depth)
    {
        float half = depth;
        for (float y = p.Y; y < p.Bottom + depth * 2f; y += rowGap)
        {
            path.MoveTo(p.X - half, y);
            bool up = true;
            for (float x = p.X; x < p.Right + half * 2f; x += half)
            {
                path.LineTo(x, up ? y - depth : y);
                up = !up;
            }
        }
    }
}

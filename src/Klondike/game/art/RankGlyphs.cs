using System;
using System.Numerics;
using Klondike.Engine.Drawing;
using Klondike.Engine.Raster;

namespace Klondike.Game.Art;

/// <summary>
/// The game's own stroked figures for the ranks, used when no system font is at hand. Each glyph's
/// centre line lies in a box 0.6 wide and 1 high (y down); the pen is <see cref="STROKE_WIDTH"/> wide.
/// </summary>
internal static class RankGlyphs
{
    /// <summary>Pen width for a glyph 1 high.</summary>
    public const float STROKE_WIDTH = 0.16f;

    private const float GlyphWidth = 0.6f;
    private const float OneWidth = 0.42f;
    private const float Gap = 0.06f;

    /// <summary>The ink width of a rank's glyphs for a height of 1.</summary>
    public static float WidthOf(string rank)
    {
        float width = STROKE_WIDTH - Gap;
        foreach (char c in rank)
        {
            width += Advance(c) + Gap;
        }

        return width;
    }

    /// <summary>Adds the centre lines of a rank, scaled to the height and squeezed sideways to fit the width.</summary>
    public static VectorPath Add(VectorPath path, string rank, RectF box)
    {
        float scale = box.Height / (1f + STROKE_WIDTH);
        float ink = WidthOf(rank) * scale;
        float squeeze = Math.Min(1f, box.Width / ink);
        float x = box.X + (box.Width - ink * squeeze) / 2f + STROKE_WIDTH / 2f * scale * squeeze;
        float y = box.Y + STROKE_WIDTH / 2f * scale;
        foreach (char c in rank)
        {
            var pen = new Pen(path, new Vector2(x, y), scale * squeeze, scale);
            Glyph(pen, c);
            x += (Advance(c) + Gap) * scale * squeeze;
        }

        return path;
    }

    private static float Advance(char c) => c == '1' ? OneWidth : GlyphWidth;

    private static void Glyph(Pen p, char c)
    {
        const float Pi = MathF.PI;
        switch (c)
        {
            case 'A':
                p.Move(0.02f, 1f).Line(0.3f, 0f).Line(0.58f, 1f);
                p.Move(0.12f, 0.66f).Line(0.48f, 0.66f);
                break;
            case '2':
                p.Arc(0.3f, 0.28f, 0.26f, 1.08f * Pi, 2.2f * Pi).Line(0.02f, 1f).Line(0.6f, 1f);
                break;
            case '3':
                p.Arc(0.29f, 0.25f, 0.23f, 1.12f * Pi, 2.5f * Pi);
                p.Arc(0.29f, 0.72f, 0.27f, 1.5f * Pi, 2.88f * Pi);
                break;
            case '4':
                p.Move(0.44f, 1f).Line(0.44f, 0f).Line(0.02f, 0.7f).Line(0.6f, 0.7f);
                break;
            case '5':
                p.Move(0.54f, 0f).Line(0.1f, 0f).Line(0.06f, 0.45f);
                p.Arc(0.3f, 0.68f, 0.3f, 1.2f * Pi, 2.82f * Pi);
                break;
            case '6':
                Six(p);
                break;
            case '9':
                Six(p.Turned());
                break;
            case '7':
                p.Move(0f, 0f).Line(0.6f, 0f).Line(0.2f, 1f);
                break;
            case '8':
                p.Arc(0.3f, 0.24f, 0.22f, 0.5f * Pi, 2.5f * Pi);
                p.Arc(0.3f, 0.72f, 0.28f, 1.5f * Pi, 3.5f * Pi);
                break;
            case '0':
                p.Ellipse(0.3f, 0.5f, 0.28f, 0.5f);
                break;
            case '1':
                p.Move(0.04f, 0.2f).Line(0.28f, 0f).Line(0.28f, 1f);
                break;
            case 'J':
                p.Move(0.18f, 0f).Line(0.58f, 0f);
                p.Move(0.46f, 0f).Line(0.46f, 0.72f);
                p.Arc(0.24f, 0.72f, 0.22f, 0f, 1f * Pi);
                break;
            case 'Q':
                p.Ellipse(0.3f, 0.47f, 0.29f, 0.47f);
                p.Move(0.34f, 0.7f).Line(0.62f, 1.04f);
                break;
            case 'K':
                p.Move(0.04f, 0f).Line(0.04f, 1f);
                p.Move(0.56f, 0f).Line(0.04f, 0.62f);
                p.Move(0.22f, 0.42f).Line(0.6f, 1f);
                break;
        }
    }

    private static void Six(Pen p)
    {
        p.Move(0.52f, 0.04f).Quad(0.04f, 0.12f, 0.02f, 0.68f);
        p.Arc(0.3f, 0.7f, 0.28f, MathF.PI, 3f * MathF.PI);
    }

    /// <summary>Writes glyph coordinates into a path; turned, it draws the glyph upside down (6 into 9).</summary>
    private sealed class Pen
    {
        private readonly VectorPath path;
        private readonly Vector2 origin;
        private readonly float scaleX;
        private readonly float scaleY;
        private readonly bool turned;

        public Pen(VectorPath path, Vector2 origin, float scaleX, float scaleY, bool turned = false)
        {
            this.path = path;
            this.origin = origin;
            this.scaleX = scaleX;
            this.scaleY = scaleY;
            this.turned = turned;
        }

        public Pen Turned() => new(path, origin, scaleX, scaleY, !turned);

        public Pen Move(float x, float y)
        {
            Vector2 p = Map(x, y);
            path.MoveTo(p.X, p.Y);
            return this;
        }

        public Pen Line(float x, float y)
        {
            Vector2 p = Map(x, y);
            path.LineTo(p.X, p.Y);
            return this;
        }

        public Pen Quad(float cx, float cy, float x, float y)
        {
            Vector2 c = Map(cx, cy);
            Vector2 p = Map(x, y);
            path.QuadTo(c.X, c.Y, p.X, p.Y);
            return this;
        }

        /// <summary>An arc as its own stroke, flattened here since the pen may squeeze it into an ellipse.</summary>
        public Pen Arc(float cx, float cy, float r, float from, float to)
        {
            int steps = Math.Max(4, (int)MathF.Ceiling(MathF.Abs(to - from) / 0.15f));
            for (int i = 0; i <= steps; i++)
            {
                float a = from + (to - from) * i / steps;
                float x = cx + r * MathF.Cos(a);
                float y = cy + r * MathF.Sin(a);
                if (i == 0)
                {
                    Move(x, y);
                }
                else
                {
                    Line(x, y);
                }
            }

            return this;
        }

        public Pen Ellipse(float cx, float cy, float rx, float ry)
        {
            Vector2 c = Map(cx, cy);
            path.AddEllipse(c, rx * scaleX, ry * scaleY);
            return this;
        }

        private Vector2 Map(float x, float y)
        {
            if (turned)
            {
                x = GlyphWidth - x;
                y = 1f - y;
            }

            return origin + new Vector2(x * scaleX, y * scaleY);
        }
    }
}

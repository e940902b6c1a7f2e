using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.CompilerServices;
using Klondike.Engine.Drawing;

namespace Klondike.Engine.Raster;

/// <summary>
/// Paints antialiased vector shapes, strokes and tinted masks into a bitmap, blending source-over.
/// Shapes are given in user units and go through <see cref="Transform"/> to pixels; the clip limits
/// what is touched.
/// </summary>
public sealed class Painter
{
    // Largest distance in pixels between a curve and the lines that stand for it.
    private const float Tolerance = 0.05f;

    private readonly ScanlineRasterizer rasterizer = new();
    private readonly List<Vector2> outline = new();
    private readonly List<Vector2> points = new();
    private readonly VectorPath scratch = new();

    /// <summary>A painter over the whole bitmap, with no transform.</summary>
    public Painter(Bitmap target)
    {
        Target = target;
        Clip = new RectF(0, 0, target.Width, target.Height);
    }

    /// <summary>The bitmap painted into.</summary>
    public Bitmap Target { get; }

    /// <summary>User units to pixels; a turn by 180° is best written as a scale of −1 about a point.</summary>
    public Matrix3x2 Transform { get; set; } = Matrix3x2.Identity;

    /// <summary>The pixel rectangle painting is limited to; its edges are rounded to whole pixels.</summary>
    public RectF Clip { get; set; }

    /// <summary>Fills the inside of every outline of a path.</summary>
    public void Fill(VectorPath path, Color color, FillRule rule = FillRule.NonZero)
    {
        rasterizer.Reset();
        Flatten(path, fill: true, 0f);
        Rasterize(rule, color);
    }

    /// <summary>Strokes every outline of a path with round joins and caps; width in user units.</summary>
    public void Stroke(VectorPath path, float width, Color color)
    {
        rasterizer.Reset();
        Flatten(path, fill: false, width * TransformScale() / 2f);
        Rasterize(FillRule.NonZero, color);
    }

    /// <summary>Fills a rectangle; with whole-pixel edges and no transform it covers exactly its pixels.</summary>
    public void FillRectangle(RectF rect, Color color) => Fill(scratch.Clear().AddRectangle(rect), color);

    /// <summary>Fills a rectangle with rounded corners.</summary>
    public void FillRoundedRectangle(RectF rect, float radius, Color color) =>
        Fill(scratch.Clear().AddRoundedRectangle(rect, radius), color);

    /// <summary>Strokes a rounded rectangle with its line centred on the rectangle's edge.</summary>
    public void StrokeRoundedRectangle(RectF rect, float radius, float width, Color color) =>
        Stroke(scratch.Clear().AddRoundedRectangle(rect, radius), width, color);

    /// <summary>Fills a circle.</summary>
    public void FillCircle(Vector2 center, float radius, Color color) => Fill(scratch.Clear().AddCircle(center, radius), color);

    /// <summary>Fills an axis-aligned ellipse.</summary>
    public void FillEllipse(Vector2 center, float radiusX, float radiusY, Color color) =>
        Fill(scratch.Clear().AddEllipse(center, radiusX, radiusY), color);

    /// <summary>Draws a straight line with round ends.</summary>
    public void StrokeLine(Vector2 from, Vector2 to, float width, Color color) =>
        Stroke(scratch.Clear().MoveTo(from.X, from.Y).LineTo(to.X, to.Y), width, color);

    /// <summary>
    /// Paints a mask (its alpha is the coverage, as in white-on-transparent text) tinted with a colour,
    /// stretched over a rectangle in user units. The transform must keep axes (scales, 180° turns, moves).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void DrawMask(Bitmap mask, RectF destination, Color tint)
    {
        Matrix3x2 m = Transform;
        if (MathF.Abs(m.M12) > 1e-4f || MathF.Abs(m.M21) > 1e-4f)
        {
            throw new InvalidOperationException("masks are drawn only through transforms that keep the axes");
        }

        Vector2 a = Vector2.Transform(new Vector2(destination.X, destination.Y), m);
        Vector2 b = Vector2.Transform(new Vector2(destination.Right, destination.Bottom), m);
        bool flipX = a.X > b.X;
        bool flipY = a.Y > b.Y;
        float x0 = MathF.Min(a.X, b.X);
        float y0 = MathF.Min(a.Y, b.Y);
        float width = MathF.Abs(b.X - a.X);
        float height = MathF.Abs(b.Y - a.Y);
        if (width <= 0f || height <= 0f)
        {
            return;
        }

        (int left, int top, int right, int bottom) = ClipBounds();
        int px0 = Math.Max(left, (int)MathF.Floor(x0));
        int py0 = Math.Max(top, (int)MathF.Floor(y0));
        int px1 = Math.Min(right, (int)MathF.Ceiling(x0 + width));
        int py1 = Math.Min(bottom, (int)MathF.Ceiling(y0 + height));
        float sx = mask.Width / width;
        float sy = mask.Height / height;
        byte[] pixels = Target.Pixels;
        for (int y = py0; y < py1; y++)
        {
            float v = (y + 0.5f - y0) * sy - 0.5f;
            if (flipY)
            {
                v = mask.Height - 1 - v;
            }

            for (int x = px0; x < px1; x++)
            {
                float u = (x + 0.5f - x0) * sx - 0.5f;
                if (flipX)
                {
                    u = mask.Width - 1 - u;
                }

                float coverage = SampleAlpha(mask, u, v);
                if (coverage > 0f)
                {
                    PixelBlend.SourceOver(pixels, (y * Target.Width + x) * 4, tint, coverage);
                }
            }
        }
    }

    // Painting happens once, at start-up, before tiered compilation would optimise anything: the hot
    // paths below ask to be compiled optimised straight away.

    // Bilinear alpha with transparent outside, so stretched masks keep soft edges.
    private static float SampleAlpha(Bitmap mask, float u, float v)
    {
        int ix = (int)MathF.Floor(u);
        int iy = (int)MathF.Floor(v);
        float fx = u - ix;
        float fy = v - iy;
        float top = Lerp(AlphaAt(mask, ix, iy), AlphaAt(mask, ix + 1, iy), fx);
        float bottom = Lerp(AlphaAt(mask, ix, iy + 1), AlphaAt(mask, ix + 1, iy + 1), fx);
        return Lerp(top, bottom, fy) * (1f / 255f);
    }

    private static float AlphaAt(Bitmap mask, int x, int y) =>
        x < 0 || y < 0 || x >= mask.Width || y >= mask.Height ? 0f : mask.Pixels[(y * mask.Width + x) * 4 + 3];

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private float TransformScale()
    {
        Matrix3x2 m = Transform;
        return MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
    }

    private (int Left, int Top, int Right, int Bottom) ClipBounds() =>
        ((int)MathF.Round(Clip.X), (int)MathF.Round(Clip.Y), (int)MathF.Round(Clip.Right), (int)MathF.Round(Clip.Bottom));

    private void Rasterize(FillRule rule, Color color)
    {
        (int left, int top, int right, int bottom) = ClipBounds();
        rasterizer.Fill(Target, left, top, right, bottom, rule, color);
        rasterizer.Reset();
    }

    // Flattens each outline in pixels; a fill adds its edges, a stroke adds the outlines of its pen.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Flatten(VectorPath path, bool fill, float halfWidth)
    {
        IReadOnlyList<PathVerb> verbs = path.Verbs;
        IReadOnlyList<Vector2> points = path.Points;
        Matrix3x2 m = Transform;
        int p = 0;
        outline.Clear();
        Vector2 current = Vector2.Zero;
        foreach (PathVerb verb in verbs)
        {
            switch (verb)
            {
                case PathVerb.MoveTo:
                    Emit(fill, closed: false, halfWidth);
                    current = Vector2.Transform(points[p++], m);
                    outline.Add(current);
                    break;
                case PathVerb.LineTo:
                    current = Vector2.Transform(points[p++], m);
                    outline.Add(current);
                    break;
                case PathVerb.QuadTo:
                {
                    Vector2 c = Vector2.Transform(points[p++], m);
                    Vector2 end = Vector2.Transform(points[p++], m);
                    // Convert to a cubic: one flattening routine serves both.
                    FlattenCubic(current, current + (c - current) * (2f / 3f), end + (c - end) * (2f / 3f), end);
                    current = end;
                    break;
                }

                case PathVerb.CubicTo:
                {
                    Vector2 c1 = Vector2.Transform(points[p++], m);
                    Vector2 c2 = Vector2.Transform(points[p++], m);
                    Vector2 end = Vector2.Transform(points[p++], m);
                    FlattenCubic(current, c1, c2, end);
                    current = end;
                    break;
                }

                case PathVerb.Close:
                    Emit(fill, closed: true, halfWidth);
                    break;
            }
        }

        Emit(fill, closed: false, halfWidth);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FlattenCubic(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3)
    {
        // The second differences bound how far the curve strays from its chords.
        float dd = MathF.Max((p0 - 2f * p1 + p2).Length(), (p1 - 2f * p2 + p3).Length());
        int n = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(dd * 0.75f / Tolerance)), 1, 256);
        for (int i = 1; i <= n; i++)
        {
            float t = (float)i / n;
            float u = 1f - t;
            outline.Add(u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Emit(bool fill, bool closed, float halfWidth)
    {
        if (outline.Count == 0)
        {
            return;
        }

        if (fill)
        {
            for (int i = 0; i < outline.Count; i++)
            {
                Vector2 a = outline[i];
                Vector2 b = outline[(i + 1) % outline.Count];
                rasterizer.AddEdge(a.X, a.Y, b.X, b.Y);
            }
        }
        else
        {
            StrokeOutline(closed, halfWidth);
        }

        outline.Clear();
    }

    // The pen: between sharp corners a line runs as one strip with mitred bends; sharp corners and
    // open ends get a disc. All pieces wind the same way, so the nonzero rule merges them without
    // seams or double blending.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void StrokeOutline(bool closed, float halfWidth)
    {
        if (halfWidth <= 0f)
        {
            return;
        }

        points.Clear();
        foreach (Vector2 p in outline)
        {
            if (points.Count == 0 || Vector2.DistanceSquared(points[^1], p) > 1e-8f)
            {
                points.Add(p);
            }
        }

        if (closed && points.Count > 1 && Vector2.DistanceSquared(points[^1], points[0]) <= 1e-8f)
        {
            points.RemoveAt(points.Count - 1);
        }

        int count = points.Count;
        if (count == 1 || (closed && count == 2))
        {
            closed = false;
        }

        if (count == 1)
        {
            AddDisc(points[0], halfWidth);
            return;
        }

        int firstSharp = -1;
        for (int i = 0; i < count; i++)
        {
            if (IsSharp(i, closed))
            {
                firstSharp = i;
                break;
            }
        }

        if (firstSharp < 0)
        {
            // A smooth closed line: its two sides are two loops wound opposite ways, a ring.
            for (int i = 0; i < count; i++)
            {
                AddEdge(points[i] - Miter(i, count, halfWidth), points[(i + 1) % count] - Miter(i + 1, count, halfWidth));
                AddEdge(points[(i + 1) % count] + Miter(i + 1, count, halfWidth), points[i] + Miter(i, count, halfWidth));
            }

            return;
        }

        // Walk from one sharp point to the next; a closed line goes once round back to where it began.
        int steps = closed ? count : count - 1 - firstSharp;
        int runStart = firstSharp;
        AddDisc(points[firstSharp], halfWidth);
        for (int k = 1; k <= steps; k++)
        {
            int i = (firstSharp + k) % count;
            if (k == steps || IsSharp(i, closed))
            {
                AddStrip(runStart, firstSharp + k, count, halfWidth);
                AddDisc(points[i], halfWidth);
                runStart = firstSharp + k;
            }
        }
    }

    private bool IsSharp(int i, bool closed)
    {
        int count = points.Count;
        if (!closed && (i == 0 || i == count - 1))
        {
            return true;
        }

        Vector2 before = Vector2.Normalize(points[i] - points[(i - 1 + count) % count]);
        Vector2 after = Vector2.Normalize(points[(i + 1) % count] - points[i]);
        return Vector2.Dot(before, after) < 0.94f;
    }

    // The unit normal of the segment from point i to the next, on the pen's right as it moves.
    private Vector2 Normal(int i, int count)
    {
        Vector2 d = Vector2.Normalize(points[(i + 1) % count] - points[i % count]);
        return new Vector2(-d.Y, d.X);
    }

    // The offset at a gentle bend that keeps both neighbouring sides at the pen's half width.
    private Vector2 Miter(int i, int count, float halfWidth)
    {
        Vector2 n1 = Normal((i - 1 + count) % count, count);
        Vector2 n2 = Normal(i % count, count);
        return (n1 + n2) * (halfWidth / (1f + Vector2.Dot(n1, n2)));
    }

    // A strip from point `from` to point `to` (indices counted on past the end for closed lines).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AddStrip(int from, int to, int count, float halfWidth)
    {
        Vector2 Offset(int k)
        {
            int i = k % count;
            if (k == from)
            {
                return Normal(i, count) * halfWidth;
            }

            return k == to ? Normal((i - 1 + count) % count, count) * halfWidth : Miter(i, count, halfWidth);
        }

        for (int k = from; k < to; k++)
        {
            Vector2 a = points[k % count];
            Vector2 b = points[(k + 1) % count];
            Vector2 oa = Offset(k);
            Vector2 ob = Offset(k + 1);
            AddEdge(a - oa, b - ob);
            AddEdge(b + ob, a + oa);
        }

        AddEdge(points[to % count] - Offset(to), points[to % count] + Offset(to));
        AddEdge(points[from % count] + Offset(from), points[from % count] - Offset(from));
    }

    private void AddEdge(Vector2 a, Vector2 b) => rasterizer.AddEdge(a.X, a.Y, b.X, b.Y);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AddDisc(Vector2 center, float radius)
    {
        int n = Math.Clamp((int)MathF.Ceiling(MathF.PI / MathF.Acos(Math.Max(-1f, 1f - Tolerance / Math.Max(radius, Tolerance)))), 6, 96);
        Vector2 previous = center + new Vector2(radius, 0f);
        for (int i = 1; i <= n; i++)
        {
            float angle = 2f * MathF.PI * i / n;
            Vector2 next = center + radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            rasterizer.AddEdge(previous.X, previous.Y, next.X, next.Y);
            previous = next;
        }
    }
}

using System;
using System.Collections.Generic;
using System.Numerics;
using Klondike.Engine.Drawing;

namespace Klondike.Engine.Raster;

/// <summary>
/// Outlines made of lines and bezier curves, in the painter's user units. Curves are kept as
/// control points and flattened only when painted, after the transform, so they stay smooth at any scale.
/// The shape helpers all run clockwise on screen, so shapes added to one path merge under the nonzero rule.
/// </summary>
public sealed class VectorPath
{
    // Control-point offset that makes four cubic curves a circle (error under 0.03 %).
    private const float Kappa = 0.5522848f;

    private readonly List<PathVerb> verbs = new();
    private readonly List<Vector2> points = new();

    internal IReadOnlyList<PathVerb> Verbs => verbs;

    internal IReadOnlyList<Vector2> Points => points;

    /// <summary>True when nothing has been added.</summary>
    public bool IsEmpty => verbs.Count == 0;

    /// <summary>Removes every outline, so the path can be reused.</summary>
    public VectorPath Clear()
    {
        verbs.Clear();
        points.Clear();
        return this;
    }

    /// <summary>Starts a new outline at a point.</summary>
    public VectorPath MoveTo(float x, float y)
    {
        verbs.Add(PathVerb.MoveTo);
        points.Add(new Vector2(x, y));
        return this;
    }

    /// <summary>A straight line from the current point.</summary>
    public VectorPath LineTo(float x, float y)
    {
        verbs.Add(PathVerb.LineTo);
        points.Add(new Vector2(x, y));
        return this;
    }

    /// <summary>A quadratic bezier curve through one control point.</summary>
    public VectorPath QuadTo(float cx, float cy, float x, float y)
    {
        verbs.Add(PathVerb.QuadTo);
        points.Add(new Vector2(cx, cy));
        points.Add(new Vector2(x, y));
        return this;
    }

    /// <summary>A cubic bezier curve through two control points.</summary>
    public VectorPath CubicTo(float c1x, float c1y, float c2x, float c2y, float x, float y)
    {
        verbs.Add(PathVerb.CubicTo);
        points.Add(new Vector2(c1x, c1y));
        points.Add(new Vector2(c2x, c2y));
        points.Add(new Vector2(x, y));
        return this;
    }

    /// <summary>Closes the current outline back to its first point.</summary>
    public VectorPath Close()
    {
        verbs.Add(PathVerb.Close);
        return this;
    }

    /// <summary>A closed polygon through the points in the order given.</summary>
    public VectorPath AddPolygon(ReadOnlySpan<Vector2> corners)
    {
        if (corners.Length < 2)
        {
            return this;
        }

        MoveTo(corners[0].X, corners[0].Y);
        for (int i = 1; i < corners.Length; i++)
        {
            LineTo(corners[i].X, corners[i].Y);
        }

        return Close();
    }

    /// <summary>A closed rectangle.</summary>
    public VectorPath AddRectangle(RectF rect) =>
        MoveTo(rect.X, rect.Y).LineTo(rect.Right, rect.Y).LineTo(rect.Right, rect.Bottom).LineTo(rect.X, rect.Bottom).Close();

    /// <summary>A rectangle with quarter-ellipse corners of the given radius (clamped to half the short side).</summary>
    public VectorPath AddRoundedRectangle(RectF rect, float radius)
    {
        float r = Math.Clamp(radius, 0f, Math.Min(rect.Width, rect.Height) / 2f);
        if (r <= 0f)
        {
            return AddRectangle(rect);
        }

        float k = r * (1f - Kappa);
        float left = rect.X;
        float top = rect.Y;
        float right = rect.Right;
        float bottom = rect.Bottom;
        MoveTo(left + r, top);
        LineTo(right - r, top);
        CubicTo(right - k, top, right, top + k, right, top + r);
        LineTo(right, bottom - r);
        CubicTo(right, bottom - k, right - k, bottom, right - r, bottom);
        LineTo(left + r, bottom);
        CubicTo(left + k, bottom, left, bottom - k, left, bottom - r);
        LineTo(left, top + r);
        CubicTo(left, top + k, left + k, top, left + r, top);
        return Close();
    }

    /// <summary>A closed axis-aligned ellipse of four cubic curves.</summary>
    public VectorPath AddEllipse(Vector2 center, float radiusX, float radiusY)
    {
        float kx = radiusX * Kappa;
        float ky = radiusY * Kappa;
        float x = center.X;
        float y = center.Y;
        MoveTo(x + radiusX, y);
        CubicTo(x + radiusX, y + ky, x + kx, y + radiusY, x, y + radiusY);
        CubicTo(x - kx, y + radiusY, x - radiusX, y + ky, x - radiusX, y);
        CubicTo(x - radiusX, y - ky, x - kx, y - radiusY, x, y - radiusY);
        CubicTo(x + kx, y - radiusY, x + radiusX, y - ky, x + radiusX, y);
        return Close();
    }

    /// <summary>A closed circle.</summary>
    public VectorPath AddCircle(Vector2 center, float radius) => AddEllipse(center, radius, radius);

    /// <summary>
    /// An open circular arc from one angle to another (radians, clockwise on screen as the angle grows),
    /// joined to the current outline by a line, or starting a new outline when there is none.
    /// </summary>
    public VectorPath AddArc(Vector2 center, float radius, float startAngle, float endAngle)
    {
        int pieces = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(endAngle - startAngle) / (MathF.PI / 2f)));
        float step = (endAngle - startAngle) / pieces;
        // Each piece is one cubic; the handle length keeps it on the circle.
        float handle = 4f / 3f * MathF.Tan(step / 4f) * radius;
        Vector2 start = center + radius * new Vector2(MathF.Cos(startAngle), MathF.Sin(startAngle));
        if (verbs.Count == 0 || verbs[^1] == PathVerb.Close)
        {
            MoveTo(start.X, start.Y);
        }
        else
        {
            LineTo(start.X, start.Y);
        }

        float a = startAngle;
        for (int i = 0; i < pieces; i++)
        {
            float b = a + step;
            var from = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var to = new Vector2(MathF.Cos(b), MathF.Sin(b));
            Vector2 c1 = center + radius * from + handle * new Vector2(-from.Y, from.X);
            Vector2 c2 = center + radius * to - handle * new Vector2(-to.Y, to.X);
            Vector2 end = center + radius * to;
            CubicTo(c1.X, c1.Y, c2.X, c2.Y, end.X, end.Y);
            a = b;
        }

        return this;
    }
}

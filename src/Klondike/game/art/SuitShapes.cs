using System.Numerics;
using Klondike.Game.Model;
using Klondike.Engine.Raster;

namespace Klondike.Game.Art;

/// <summary>
/// The four suit symbols as vector outlines, upright, centred on a point and scaled to a height.
/// Every piece winds the same way, so overlapping circles and stems merge under the nonzero rule.
/// </summary>
internal static class SuitShapes
{
    /// <summary>Width of each symbol for a height of 1.</summary>
    public static float WidthOf(SUITS suit) => suit switch
    {
        SUITS.Diamonds => 0.78f,
        SUITS.Hearts => 1.0f,
        SUITS.Spades => 0.9f,
        _ => 0.98f,
    };

    public static VectorPath Add(VectorPath path, SUITS suit, Vector2 center, float height)
    {
        var shape = new Shape(path, center, height);
        switch (suit)
        {
            case SUITS.Diamonds:
                Diamond(shape);
                break;
            case SUITS.Hearts:
                Heart(shape, flip: false, 0f, 1f);
                break;
            case SUITS.Spades:
                // An upside-down heart on a flared stem.
                Heart(shape, flip: true, -0.1f, 0.8f);
                Stem(shape, 0.05f);
                break;
            default:
                Club(shape);
                break;
        }

        return path;
    }

    private static void Diamond(Shape s)
    {
        // Sides bowed in a touch, as on printed cards.
        s.Move(0f, -0.5f);
        s.Quad(0.15f, -0.22f, 0.39f, 0f);
        s.Quad(0.15f, 0.22f, 0f, 0.5f);
        s.Quad(-0.15f, 0.22f, -0.39f, 0f);
        s.Quad(-0.15f, -0.22f, 0f, -0.5f);
        s.Path.Close();
    }

    // Heart of height `scale`, tip down, centred at y = offset; flipped, the tip points up.
    private static void Heart(Shape s, bool flip, float offset, float scale)
    {
        // Mirrored top to bottom the outline would wind the other way; mirroring it side to side as
        // well (the heart is symmetric) keeps it clockwise.
        float f = flip ? -1f : 1f;
        float X(float x) => f * x * scale;
        float Y(float y) => offset + f * y * scale;
        s.Move(X(0f), Y(-0.3f));
        s.Cubic(X(0.1f), Y(-0.52f), X(0.5f), Y(-0.56f), X(0.5f), Y(-0.18f));
        s.Cubic(X(0.5f), Y(0.1f), X(0.16f), Y(0.27f), X(0f), Y(0.5f));
        s.Cubic(X(-0.16f), Y(0.27f), X(-0.5f), Y(0.1f), X(-0.5f), Y(-0.18f));
        s.Cubic(X(-0.5f), Y(-0.56f), X(-0.1f), Y(-0.52f), X(0f), Y(-0.3f));
        s.Path.Close();
    }

    private static void Club(Shape s)
    {
        const float R = 0.235f;
        s.Circle(0f, -0.265f, R);
        s.Circle(-0.255f, 0.09f, R);
        s.Circle(0.255f, 0.09f, R);
        // The heart of the trefoil, between the three leaves.
        s.Move(0f, -0.2f);
        s.Line(0.2f, 0.05f);
        s.Line(0f, 0.18f);
        s.Line(-0.2f, 0.05f);
        s.Path.Close();
        Stem(s, 0.06f);
    }

    // A stem that flares into a foot with curved sides, from the symbol's middle to its bottom.
    private static void Stem(Shape s, float halfNeck)
    {
        s.Move(-halfNeck, 0.05f);
        s.Line(halfNeck, 0.05f);
        s.Quad(halfNeck, 0.38f, 0.22f, 0.5f);
        s.Line(-0.22f, 0.5f);
        s.Quad(-halfNeck, 0.38f, -halfNeck, 0.05f);
        s.Path.Close();
    }

    /// <summary>Writes unit-shape coordinates into a path at a centre and height.</summary>
    private sealed class Shape
    {
        private readonly Vector2 center;
        private readonly float height;

        public Shape(VectorPath path, Vector2 center, float height)
        {
            Path = path;
            this.center = center;
            this.height = height;
        }

        public VectorPath Path { get; }

        public void Move(float x, float y) => Path.MoveTo(PX(x), PY(y));

        public void Line(float x, float y) => Path.LineTo(PX(x), PY(y));

        public void Quad(float cx, float cy, float x, float y) => Path.QuadTo(PX(cx), PY(cy), PX(x), PY(y));

        public void Cubic(float c1x, float c1y, float c2x, float c2y, float x, float y) =>
            Path.CubicTo(PX(c1x), PY(c1y), PX(c2x), PY(c2y), PX(x), PY(y));

        public void Circle(float x, float y, float r) => Path.AddCircle(new Vector2(PX(x), PY(y)), r * height);

        private float PX(float x) => center.X + x * height;

        private float PY(float y) => center.Y + y * height;
    }
}

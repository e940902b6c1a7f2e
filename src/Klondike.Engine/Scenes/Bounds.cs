using System;
using System.Numerics;

namespace Klondike.Engine.Scenes;

/// <summary>An axis-aligned box in world units; tests use only x and y, the world's plane.</summary>
public readonly struct Bounds
{
    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Size = new Vector3(MathF.Abs(size.X), MathF.Abs(size.Y), MathF.Abs(size.Z));
    }

    public Vector3 Center { get; }

    public Vector3 Size { get; }

    public Vector3 Extents => Size * 0.5f;

    public Vector3 Min => Center - Extents;

    public Vector3 Max => Center + Extents;

    /// <summary>Inclusive containment in the world's plane.</summary>
    public bool Contains(Vector3 point)
    {
        Vector3 min = Min;
        Vector3 max = Max;
        return point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y;
    }

    /// <summary>Two boxes overlap in the world's plane; touching edges count.</summary>
    public bool Intersects(Bounds other)
    {
        Vector3 min = Min;
        Vector3 max = Max;
        Vector3 otherMin = other.Min;
        Vector3 otherMax = other.Max;
        return min.X <= otherMax.X && max.X >= otherMin.X && min.Y <= otherMax.Y && max.Y >= otherMin.Y;
    }

    /// <summary>The area the two boxes share in the world's plane; 0 when they only touch or do not meet.</summary>
    public float OverlapArea(Bounds other)
    {
        float width = MathF.Min(Max.X, other.Max.X) - MathF.Max(Min.X, other.Min.X);
        float height = MathF.Min(Max.Y, other.Max.Y) - MathF.Max(Min.Y, other.Min.Y);
        return width > 0f && height > 0f ? width * height : 0f;
    }

    public override string ToString() => $"Center: {Format(Center)}, Extents: {Format(Extents)}";

    public static string Format(Vector3 v) => string.Create(
        System.Globalization.CultureInfo.InvariantCulture, $"({v.X:0.00}, {v.Y:0.00}, {v.Z:0.00})");
}

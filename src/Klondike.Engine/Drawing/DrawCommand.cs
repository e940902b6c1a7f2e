using System.Numerics;

namespace Klondike.Engine.Drawing;

/// <summary>
/// One thing to draw, already in window pixels with the origin at the top-left, which is what
/// the backend hands to the graphics library.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;

    /// <summary>Centre of the drawn quad, window pixels, top-left origin.</summary>
    public Vector2 Center;

    /// <summary>Drawn width and height in pixels; the quad is flipped where the scale is negative.</summary>
    public Vector2 Size;

    /// <summary>Degrees, clockwise on screen.</summary>
    public float Rotation;

    public Color Tint;

    public Texture? Texture;

    /// <summary>Source region in the texture's pixels.</summary>
    public RectF Source;

    /// <summary>Unstretched border of a sliced sprite: in source pixels, and its size on screen.</summary>
    public float Border;

    public float BorderOnScreen;

    public float CornerRadius;

    /// <summary>One line, as the engine laid it out: the backend draws it as it is, never wrapped.</summary>
    public string? Text;

    public float FontSize;

    public TextAlign Align;

    public bool FlipX;

    public bool FlipY;

    /// <summary>Transparent texels around <see cref="Source"/> that a tilted sprite is drawn with, so filtering smooths its edges.</summary>
    public float Margin;

    /// <summary>True when both draw the same thing the same way; textures are compared by identity.</summary>
    public readonly bool SameAs(in DrawCommand other) =>
        Kind == other.Kind && Center == other.Center && Size == other.Size && Rotation == other.Rotation && Tint == other.Tint
        && ReferenceEquals(Texture, other.Texture) && Source == other.Source && Border == other.Border
        && BorderOnScreen == other.BorderOnScreen && CornerRadius == other.CornerRadius && Text == other.Text
        && FontSize == other.FontSize && Align == other.Align && FlipX == other.FlipX && FlipY == other.FlipY && Margin == other.Margin;
}

namespace Klondike.Engine.Drawing;

/// <summary>An RGBA colour with 8 bits per channel, straight alpha.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Transparent = new(0, 0, 0, 0);

    public Color WithAlpha(float alpha) => this with { A = (byte)System.Math.Clamp(alpha * 255f + 0.5f, 0f, 255f) };

    public float Alpha => A / 255f;
}

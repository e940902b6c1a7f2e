using Klondike.Engine.Drawing;
using Klondike.Engine.Raster;

namespace Klondike.Tests.Support;

/// <summary>
/// A stand-in system font whose every character is half the size wide, about what the bold sans the
/// window uses averages over a sentence; it paints no letters.
/// </summary>
public sealed class FixedAdvanceFont : IFontRasterizer
{
    public const float ADVANCE = 0.5f;

    public Bitmap? Render(string text, int pixelHeight, bool bold) => null;

    public float Measure(string text, float fontSize, bool bold) => text.Length * fontSize * ADVANCE;
}

using System.Runtime.CompilerServices;
using Klondike.Engine.Drawing;

namespace Klondike.Engine.Raster;

/// <summary>Source-over blending of one colour into straight-alpha RGBA pixels.</summary>
internal static class PixelBlend
{
    /// <summary>Blends colour at a coverage of 0..1 over the pixel starting at index.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void SourceOver(byte[] pixels, int index, Color color, float coverage)
    {
        float sa = color.A * coverage * (1f / 255f);
        if (sa <= 1f / 512f)
        {
            return;
        }

        if (sa >= 1f - 1f / 512f)
        {
            pixels[index] = color.R;
            pixels[index + 1] = color.G;
            pixels[index + 2] = color.B;
            pixels[index + 3] = 255;
            return;
        }

        float da = pixels[index + 3] * (1f / 255f);
        float keep = da * (1f - sa);
        float outAlpha = sa + keep;
        float inv = 1f / outAlpha;
        pixels[index] = (byte)((color.R * sa + pixels[index] * keep) * inv + 0.5f);
        pixels[index + 1] = (byte)((color.G * sa + pixels[index + 1] * keep) * inv + 0.5f);
        pixels[index + 2] = (byte)((color.B * sa + pixels[index + 2] * keep) * inv + 0.5f);
        pixels[index + 3] = (byte)(outAlpha * 255f + 0.5f);
    }
}

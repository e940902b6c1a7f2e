using System;
using Klondike.Engine.Drawing;
using Klondike.Engine.Raster;

namespace Klondike.Game.Art;

/// <summary>
/// Paints the 12 table backgrounds: a felt colour each, with a fine grain from a fixed hash (the same
/// picture every run), a faint mottle and a gentle darkening toward the corners.
/// </summary>
internal static class BackgroundPainter
{
    private static readonly Color[] felts =
    {
        new(22, 84, 52),
        new(28, 70, 140),
        new(140, 30, 36),
        new(86, 42, 120),
        new(14, 112, 112),
        new(30, 118, 56),
        new(22, 36, 78),
        new(104, 26, 52),
        new(112, 72, 40),
        new(70, 80, 92),
        new(96, 104, 36),
        new(44, 46, 50),
    };

    public static Bitmap Paint(int number, int size)
    {
        Color felt = felts[Math.Clamp(number, 0, felts.Length - 1)];
        var bitmap = new Bitmap(size, size);
        byte[] pixels = bitmap.Pixels;
        uint seed = (uint)number * 0x9E3779B9u + 17u;
        float half = size / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float grain = Noise(x, y, seed) * 0.05f;
                float mottle = Mottle(x, y, seed, size) * 0.06f;
                float dx = (x + 0.5f - half) / half;
                float dy = (y + 0.5f - half) / half;
                float vignette = 1f - 0.22f * Math.Min(1f, (dx * dx + dy * dy) / 2f);
                float shade = (1f + grain + mottle) * vignette;
                int i = (y * size + x) * 4;
                pixels[i] = Channel(felt.R, shade);
                pixels[i + 1] = Channel(felt.G, shade);
                pixels[i + 2] = Channel(felt.B, shade);
                pixels[i + 3] = 255;
            }
        }

        return bitmap;
    }

    private static byte Channel(byte value, float shade) => (byte)Math.Clamp(value * shade + 0.5f, 0f, 255f);

    // A value from -1 to 1 that depends only on the pixel and the background.
    private static float Noise(int x, int y, uint seed)
    {
        uint h = (uint)x * 374761393u + (uint)y * 668265263u + seed;
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFF) / 32767.5f - 1f;
    }

    // Smoothly blended hash values on a coarse grid: soft patches, like felt that has been brushed.
    private static float Mottle(int x, int y, uint seed, int size)
    {
        float cell = size / 8f;
        float fx = x / cell;
        float fy = y / cell;
        int ix = (int)fx;
        int iy = (int)fy;
        float tx = Smooth(fx - ix);
        float ty = Smooth(fy - iy);
        float top = Lerp(Noise(ix, iy, seed + 1u), Noise(ix + 1, iy, seed + 1u), tx);
        float bottom = Lerp(Noise(ix, iy + 1, seed + 1u), Noise(ix + 1, iy + 1, seed + 1u), tx);
        return Lerp(top, bottom, ty);
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}

using Klondike.Engine.Drawing;
using Klondike.Engine.Raster;

namespace Klondike.Promo;

/// <summary>The store badge on the download button: a dark rounded plate with a play mark, drawn by code.</summary>
internal static class StoreBadge
{
    public static Sprite Make()
    {
        const int Width = 252;
        const int Height = 84;
        var texture = new Texture(Width, Height, Paint);
        return new Sprite("StoreBadge", texture, new RectF(0, 0, Width, Height), 100f);
    }

    private static Bitmap Paint()
    {
        const int Width = 252;
        const int Height = 84;
        var bitmap = new Bitmap(Width, Height);
        const float Radius = 16f;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float dx = System.Math.Max(0f, System.Math.Max(Radius - x - 0.5f, x + 0.5f - (Width - Radius)));
                float dy = System.Math.Max(0f, System.Math.Max(Radius - y - 0.5f, y + 0.5f - (Height - Radius)));
                float outside = System.MathF.Sqrt(dx * dx + dy * dy) - Radius;
                float coverage = System.Math.Clamp(0.5f - outside, 0f, 1f);
                if (coverage > 0f)
                {
                    bitmap.SetPixel(x, y, new Color(24, 26, 30, (byte)(coverage * 255f)));
                }
            }
        }

        // A play triangle on the left; the caption is the button's own text.
        for (int y = 22; y < 62; y++)
        {
            int half = 20 - System.Math.Abs(y - 42);
            for (int x = 26; x < 26 + half * 1.6f; x++)
            {
                bitmap.SetPixel(x, y, new Color(120, 214, 150));
            }
        }

        return bitmap;
    }
}

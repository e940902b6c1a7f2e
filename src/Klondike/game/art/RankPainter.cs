using System;
using System.Collections.Generic;
using Klondike.Engine.Drawing;
using Klondike.Engine.Raster;

namespace Klondike.Game.Art;

/// <summary>
/// Paints rank letters into a box: from the system font when there is one, otherwise from the
/// game's own stroked glyphs, so the art is whole either way.
/// </summary>
internal sealed class RankPainter
{
    // Capital height over the pixel height asked of the font, for a first guess at the size.
    private const float CapHeightRatio = 0.72f;

    private readonly IFontRasterizer? fonts;
    private readonly Dictionary<(string Text, int Height), Bitmap?> masks = new();
    private readonly VectorPath path = new();

    public RankPainter(IFontRasterizer? fonts)
    {
        this.fonts = fonts;
    }

    public static string RankText(int number) => number switch
    {
        0 => "A",
        10 => "J",
        11 => "Q",
        12 => "K",
        _ => (number + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    /// <summary>Paints the rank centred in the box, its letters as tall as the box and narrowed to fit its width.</summary>
    public void Paint(Painter painter, string rank, RectF box, Color color)
    {
        Bitmap? mask = Mask(rank, box.Height);
        if (mask == null)
        {
            path.Clear();
            RankGlyphs.Add(path, rank, box);
            painter.Stroke(path, RankGlyphs.STROKE_WIDTH * box.Height / (1f + RankGlyphs.STROKE_WIDTH), color);
            return;
        }

        float scale = Scale(mask, box.Height);
        float height = mask.Height * scale;
        // A wide rank (the 10) is narrowed to the box, as printed indices are, rather than shrunk.
        float width = Math.Min(mask.Width * scale, box.Width);
        float x = box.X + (box.Width - width) / 2f;
        float y = box.Y + (box.Height - height) / 2f;
        if (scale == 1f && width == mask.Width)
        {
            x = MathF.Round(x);
            y = MathF.Round(y);
        }

        painter.DrawMask(mask, new RectF(x, y, width, height), color);
    }

    /// <summary>How wide <see cref="Paint"/> draws the rank in a box of this height that is wide enough.</summary>
    public float Width(string rank, float height)
    {
        Bitmap? mask = Mask(rank, height);
        return mask == null ? RankGlyphs.WidthOf(rank) * height / (1f + RankGlyphs.STROKE_WIDTH) : mask.Width * Scale(mask, height);
    }

    private static float Scale(Bitmap mask, float height)
    {
        float scale = height / mask.Height;

        // Near its own size the font's bitmap is kept pixel for pixel, on whole pixels, for crisp text.
        return scale > 0.85f && scale < 1.15f ? 1f : scale;
    }

    // The font's rendering cut down to its ink, so padding above and below the letters does not matter.
    private Bitmap? Mask(string rank, float capHeight)
    {
        if (fonts == null)
        {
            return null;
        }

        int pixelHeight = Math.Max(4, (int)MathF.Round(capHeight / CapHeightRatio));
        if (!masks.TryGetValue((rank, pixelHeight), out Bitmap? mask))
        {
            Bitmap? rendered = fonts.Render(rank, pixelHeight, bold: true);
            mask = rendered == null ? null : Trim(rendered);
            masks[(rank, pixelHeight)] = mask;
        }

        return mask;
    }

    private static Bitmap? Trim(Bitmap bitmap)
    {
        int left = bitmap.Width;
        int top = bitmap.Height;
        int right = -1;
        int bottom = -1;
        for (int y = 0; y < bitmap.Height; y++)
        {
            for (int x = 0; x < bitmap.Width; x++)
            {
                if (bitmap.Pixels[(y * bitmap.Width + x) * 4 + 3] > 8)
                {
                    left = Math.Min(left, x);
                    right = Math.Max(right, x);
                    top = Math.Min(top, y);
                    bottom = Math.Max(bottom, y);
                }
            }
        }

        if (right < 0)
        {
            return null;
        }

        var trimmed = new Bitmap(right - left + 1, bottom - top + 1);
        for (int y = 0; y < trimmed.Height; y++)
        {
            Array.Copy(bitmap.Pixels, ((top + y) * bitmap.Width + left) * 4, trimmed.Pixels, y * trimmed.Width * 4, trimmed.Width * 4);
        }

        return trimmed;
    }
}

using System;
using System.Collections.Generic;
using System.Linq;
using System.Text;
using Klondike.Engine.Drawing;
using Klondike.Engine.Raster;
using Raylib_cs;

namespace Klondike.Desktop.Fonts;

/// <summary>
/// Renders text white on transparent into a bitmap with the system font, for art that paints
/// letters (the card ranks). It uses raylib's glyph rasterizer only, never the GPU, so art may
/// be painted on any thread. Text is measured with the window's own fonts, so the engine lays out
/// captions exactly as the renderer draws them; that happens on the drawing thread.
/// </summary>
public sealed class RaylibFontRasterizer : IFontRasterizer
{
    private readonly FontFiles files;
    private readonly FontCache window;
    private readonly object gate = new();
    private readonly Dictionary<(int Size, bool Bold), Dictionary<int, Glyph>?> tables = new();

    public RaylibFontRasterizer(FontFiles files, FontCache window)
    {
        this.files = files;
        this.window = window;
    }

    public float Measure(string text, float fontSize, bool bold)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f)
        {
            return 0f;
        }

        Font font = window.ForText(text, fontSize, bold);
        return Raylib.MeasureTextEx(font, text, fontSize, FontCache.Spacing(font, fontSize)).X;
    }

    public Bitmap? Render(string text, int pixelHeight, bool bold)
    {
        if (string.IsNullOrEmpty(text) || pixelHeight <= 0)
        {
            return null;
        }

        Dictionary<int, Glyph>? glyphs = Glyphs(Math.Min(pixelHeight, 512), bold);
        if (glyphs == null)
        {
            return null;
        }

        var line = new List<Glyph>();
        int width = 0;
        foreach (Rune rune in text.EnumerateRunes())
        {
            if (glyphs.TryGetValue(rune.Value, out Glyph? glyph) || glyphs.TryGetValue('?', out glyph))
            {
                line.Add(glyph);
                width += glyph.Advance;
            }
        }

        if (width <= 0)
        {
            return null;
        }

        var bitmap = new Bitmap(width, pixelHeight);
        byte[] pixels = bitmap.Pixels;
        int pen = 0;
        foreach (Glyph glyph in line)
        {
            for (int y = 0; y < glyph.Height; y++)
            {
                int row = glyph.OffsetY + y;
                if (row < 0 || row >= pixelHeight)
                {
                    continue;
                }

                for (int x = 0; x < glyph.Width; x++)
                {
                    int column = pen + glyph.OffsetX + x;
                    byte coverage = glyph.Coverage[y * glyph.Width + x];
                    if (column < 0 || column >= width || coverage == 0)
                    {
                        continue;
                    }

                    int i = (row * width + column) * 4;
                    pixels[i] = 255;
                    pixels[i + 1] = 255;
                    pixels[i + 2] = 255;
                    pixels[i + 3] = Math.Max(pixels[i + 3], coverage);
                }
            }

            pen += glyph.Advance;
        }

        return bitmap;
    }

    /// <summary>The glyphs of the font at one size, made once; none without a system font.</summary>
    private Dictionary<int, Glyph>? Glyphs(int pixelHeight, bool bold)
    {
        lock (gate)
        {
            if (!tables.TryGetValue((pixelHeight, bold), out Dictionary<int, Glyph>? glyphs))
            {
                string? path = files.For(bold);
                glyphs = path == null ? null : Load(path, pixelHeight);
                tables[(pixelHeight, bold)] = glyphs;
            }

            return glyphs;
        }
    }

    private static unsafe Dictionary<int, Glyph>? Load(string path, int pixelHeight)
    {
        int size = 0;
        byte* file = Raylib.LoadFileData(path, ref size);
        if (file == null)
        {
            return null;
        }

        int[] codepoints = FontCache.Codepoints.ToArray();
        GlyphInfo* infos;
        fixed (int* points = codepoints)
        {
            infos = Raylib.LoadFontData(file, size, pixelHeight, points, codepoints.Length, FontType.Default);
        }

        Raylib.UnloadFileData(file);
        if (infos == null)
        {
            return null;
        }

        var glyphs = new Dictionary<int, Glyph>(codepoints.Length);
        for (int i = 0; i < codepoints.Length; i++)
        {
            GlyphInfo info = infos[i];
            Image image = info.Image;
            int pixels = image.Width * image.Height;
            byte[] coverage = new byte[Math.Max(0, pixels)];
            if (pixels > 0 && image.Data != null && image.Format == PixelFormat.UncompressedGrayscale)
            {
                new ReadOnlySpan<byte>(image.Data, pixels).CopyTo(coverage);
            }

            int advance = info.AdvanceX != 0 ? info.AdvanceX : image.Width + info.OffsetX;
            glyphs[info.Value] = new Glyph(info.OffsetX, info.OffsetY, advance, image.Width, image.Height, coverage);
        }

        Raylib.UnloadFontData(infos, codepoints.Length);
        return glyphs;
    }

    /// <summary>One glyph's coverage (one byte a pixel, row by row) and its place on the line, in pixels.</summary>
    private sealed record Glyph(int OffsetX, int OffsetY, int Advance, int Width, int Height, byte[] Coverage);
}

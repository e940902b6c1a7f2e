using System;
using System.Collections.Generic;
using System.Linq;
using System.Text;
using Klondike.Engine.Hosting;
using Raylib_cs;

namespace Klondike.Desktop.Fonts;

/// <summary>
/// The system font loaded at the pixel sizes asked for, each once, so text is drawn from glyphs
/// made at (nearly) its own size. Each size holds only the glyphs its text has used so far and
/// grows when a caption brings new ones: a large caption such as "PAUSED" costs an atlas of a few
/// letters, not of the whole character set. raylib's built-in font stands in when the system has none.
/// </summary>
public sealed class FontCache : IDisposable
{
    // Dashes, quotes, the bullet, the ellipsis, arrows and the four suits, beyond Latin-1.
    // Declared first: the sets below are made from it as the class starts.
    private static readonly int[] typographicMarks = { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x2660, 0x2663, 0x2665, 0x2666 };

    private static readonly HashSet<int> supported = new(MakeCodepoints());

    /// <summary>Clear pixels around each glyph in its atlas, so filtering never picks up a neighbour.</summary>
    private const int GlyphPadding = 4;

    private readonly Dictionary<(int Size, bool Bold), Face> loaded = new();
    private readonly FontFiles files;
    private bool announced;

    public FontCache(FontFiles files)
    {
        this.files = files;
    }

    /// <summary>Where font trouble is written; set once the host's log exists.</summary>
    public GameLog? Log { get; set; }

    /// <summary>Latin text, the card suits and the few signs a game's captions use.</summary>
    public static IReadOnlyList<int> Codepoints { get; } = MakeCodepoints();

    /// <summary>The font made at exactly this pixel size, holding at least the glyphs of the text.</summary>
    public Font Get(int pixelSize, bool bold, string text)
    {
        pixelSize = Math.Clamp(pixelSize, 6, 512);
        if (loaded.TryGetValue((pixelSize, bold), out Face? face) && (face.BuiltIn || face.Holds(text)))
        {
            return face.Font;
        }

        string? path = files.For(bold);
        if (!announced)
        {
            announced = true;
            Log?.Line(path == null ? "No system font found; using the built-in font" : "Font: " + path);
        }

        if (path == null)
        {
            return Keep(pixelSize, bold, new Face(Raylib.GetFontDefault(), null));
        }

        SortedSet<int> points = face?.Points ?? new SortedSet<int> { ' ', '?' };
        foreach (Rune rune in text.EnumerateRunes())
        {
            if (supported.Contains(rune.Value))
            {
                points.Add(rune.Value);
            }
        }

        Font? font = Load(path, pixelSize, points.ToArray());
        if (font == null)
        {
            Log?.Line("Font " + path + " could not be read; using the built-in font");
            return Keep(pixelSize, bold, new Face(Raylib.GetFontDefault(), null));
        }

        Raylib.SetTextureFilter(font.Value.Texture, TextureFilter.Bilinear);
        return Keep(pixelSize, bold, new Face(font.Value, points));
    }

    /// <summary>
    /// The font for drawing or measuring a text of a given size: sizes are rounded to a few steps,
    /// so text that grows in an animation does not make a new font every frame.
    /// </summary>
    public Font ForText(string text, float fontSize, bool bold) => Get(Step(fontSize), bold, text);

    /// <summary>The loaded size used for text of a given size: whole pixels while small, coarser when large.</summary>
    public static int Step(float fontSize)
    {
        int size = (int)MathF.Ceiling(fontSize - 0.01f);
        int step = size <= 24 ? 1 : size <= 48 ? 2 : size <= 96 ? 4 : 8;
        return (size + step - 1) / step * step;
    }

    /// <summary>Space between glyphs: TrueType advances include it, the built-in font needs some.</summary>
    public static float Spacing(Font font, float fontSize) => font.Texture.Id == Raylib.GetFontDefault().Texture.Id ? fontSize / 10f : 0f;

    public void Dispose()
    {
        foreach (Face face in loaded.Values)
        {
            if (!face.BuiltIn)
            {
                Raylib.UnloadFont(face.Font);
            }
        }

        loaded.Clear();
    }

    /// <summary>Puts a face in place of the one of its size, which it has grown from.</summary>
    private Font Keep(int pixelSize, bool bold, Face face)
    {
        if (loaded.TryGetValue((pixelSize, bold), out Face? old) && !old.BuiltIn)
        {
            // Text already queued this frame may still point at the old atlas: it is drawn first.
            Rlgl.DrawRenderBatchActive();
            Raylib.UnloadFont(old.Font);
        }

        loaded[(pixelSize, bold)] = face;
        return face.Font;
    }

    /// <summary>
    /// The glyphs of the file at one size in an atlas of their own. raylib's atlas guesses its size
    /// from the glyphs' area and drops glyphs that do not fit, which a few large ones often do not;
    /// here each row is filled until the next glyph would run past it, and the atlas is as tall as
    /// its rows. The glyphs' own images go once they are in the atlas, which text is drawn from.
    /// </summary>
    private static unsafe Font? Load(string path, int pixelSize, int[] codepoints)
    {
        int fileSize = 0;
        byte* file = Raylib.LoadFileData(path, ref fileSize);
        if (file == null)
        {
            return null;
        }

        GlyphInfo* glyphs;
        fixed (int* points = codepoints)
        {
            glyphs = Raylib.LoadFontData(file, fileSize, pixelSize, points, codepoints.Length, FontType.Default);
        }

        Raylib.UnloadFileData(file);
        if (glyphs == null)
        {
            return null;
        }

        int count = codepoints.Length;
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        int width = AtlasWidth(glyphs, count);
        int x = GlyphPadding;
        int y = GlyphPadding;
        int rowHeight = 0;
        for (int i = 0; i < count; i++)
        {
            Image image = glyphs[i].Image;
            if (x + image.Width + GlyphPadding > width)
            {
                x = GlyphPadding;
                y += rowHeight + 2 * GlyphPadding;
                rowHeight = 0;
            }

            recs[i] = new Rectangle(x, y, image.Width, image.Height);
            x += image.Width + 2 * GlyphPadding;
            rowHeight = Math.Max(rowHeight, image.Height);
        }

        int height = y + rowHeight + GlyphPadding;

        // Grey and alpha, as raylib's own atlases: white letters whose alpha is the coverage.
        byte[] atlas = new byte[width * height * 2];
        for (int p = 0; p < atlas.Length; p += 2)
        {
            atlas[p] = 255;
        }

        for (int i = 0; i < count; i++)
        {
            Image image = glyphs[i].Image;
            if (image.Data != null && image.Format == PixelFormat.UncompressedGrayscale)
            {
                var coverage = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height);
                int left = (int)recs[i].X;
                int top = (int)recs[i].Y;
                for (int row = 0; row < image.Height; row++)
                {
                    for (int column = 0; column < image.Width; column++)
                    {
                        atlas[((top + row) * width + left + column) * 2 + 1] = coverage[row * image.Width + column];
                    }
                }
            }

            Raylib.UnloadImage(image);
            glyphs[i].Image = default;
        }

        Texture2D texture;
        fixed (byte* pixels = atlas)
        {
            texture = Raylib.LoadTextureFromImage(new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha });
        }

        var font = new Font { BaseSize = pixelSize, GlyphCount = count, GlyphPadding = GlyphPadding, Texture = texture, Recs = recs, Glyphs = glyphs };
        if (texture.Id == 0)
        {
            Raylib.UnloadFont(font);
            return null;
        }

        return font;
    }

    /// <summary>A width that makes the atlas about square, and holds the widest glyph.</summary>
    private static unsafe int AtlasWidth(GlyphInfo* glyphs, int count)
    {
        long area = 0;
        int widest = 0;
        for (int i = 0; i < count; i++)
        {
            Image image = glyphs[i].Image;
            area += (long)(image.Width + 2 * GlyphPadding) * (image.Height + 2 * GlyphPadding);
            widest = Math.Max(widest, image.Width + 2 * GlyphPadding);
        }

        return Math.Max(widest + GlyphPadding, (int)Math.Ceiling(Math.Sqrt(area * 1.2)));
    }

    /// <summary>A loaded size: its font and the glyphs it holds (none for the built-in font, which has what it has).</summary>
    private sealed class Face
    {
        public Face(Font font, SortedSet<int>? points)
        {
            Font = font;
            Points = points;
        }

        public Font Font { get; }

        public SortedSet<int>? Points { get; }

        public bool BuiltIn => Points == null;

        /// <summary>True when every glyph of the text the font can have is in it already.</summary>
        public bool Holds(string text)
        {
            foreach (Rune rune in text.EnumerateRunes())
            {
                if (!Points!.Contains(rune.Value) && supported.Contains(rune.Value))
                {
                    return false;
                }
            }

            return true;
        }
    }

    private static int[] MakeCodepoints()
    {
        var points = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            points.Add(c);
        }

        for (int c = 160; c < 256; c++)
        {
            points.Add(c);
        }

        points.AddRange(typographicMarks);
        return points.ToArray();
    }
}

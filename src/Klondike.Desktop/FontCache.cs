using System;
using System.Collections.Generic;
using System.Linq;
using Klondike.Platform.Hosting;
using Raylib_cs;

namespace Klondike.Desktop;

/// <summary>
/// The system font loaded at the pixel sizes asked for, each once, so text is drawn from glyphs
/// made at (nearly) its own size. raylib's built-in font stands in when the system has none.
/// </summary>
public sealed class FontCache : IDisposable
{
    // Dashes, quotes, the bullet, the ellipsis, arrows and the four suits, beyond Latin-1.
    private static readonly int[] typographicMarks = { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x2660, 0x2663, 0x2665, 0x2666 };

    private readonly Dictionary<(int Size, bool Bold), Font> loaded = new();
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

    /// <summary>The font made at exactly this pixel size.</summary>
    public Font Get(int pixelSize, bool bold)
    {
        pixelSize = Math.Clamp(pixelSize, 6, 512);
        if (loaded.TryGetValue((pixelSize, bold), out Font font))
        {
            return font;
        }

        string? path = files.For(bold);
        if (!announced)
        {
            announced = true;
            Log?.Line(path == null ? "No system font found; using the built-in font" : "Font: " + path);
        }

        font = path == null ? Raylib.GetFontDefault() : Raylib.LoadFontEx(path, pixelSize, Codepoints.ToArray(), Codepoints.Count);
        if (font.GlyphCount == 0 || font.Texture.Id == 0)
        {
            Log?.Line("Font " + path + " could not be read; using the built-in font");
            font = Raylib.GetFontDefault();
        }
        else if (path != null)
        {
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            LetGoOfGlyphImages(font);
        }

        loaded[(pixelSize, bold)] = font;
        return font;
    }

    /// <summary>
    /// The font for drawing text of a given size: sizes are rounded to a few steps, so text that
    /// grows in an animation does not make a new font every frame.
    /// </summary>
    public Font ForDrawing(float fontSize, bool bold) => Get(Step(fontSize), bold);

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
        uint builtIn = Raylib.GetFontDefault().Texture.Id;
        foreach (Font font in loaded.Values)
        {
            if (font.Texture.Id != builtIn)
            {
                Raylib.UnloadFont(font);
            }
        }

        loaded.Clear();
    }

    /// <summary>
    /// raylib keeps a CPU image of every glyph beside the atlas it uploaded; text is drawn from the
    /// atlas alone, so the images go (raylib's own unloading passes over the emptied ones).
    /// </summary>
    private static unsafe void LetGoOfGlyphImages(Font font)
    {
        for (int i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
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

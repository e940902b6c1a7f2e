using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using Klondike.Desktop.Fonts;
using Klondike.Desktop.Linux;
using Raylib_cs;
using Xunit;

namespace Klondike.Desktop.Tests;

/// <summary>
/// The window's fonts in a hidden raylib window of the test's own: every glyph a caption asks
/// for is in its size's atlas, as the font file draws it, also once the size has grown to hold
/// a second caption's letters.
/// </summary>
public sealed class FontAtlasWindowTests
{
    [WindowFact]
    public void LargeCaptionsKeepEveryGlyphAsTheFontDrawsIt()
    {
        var files = new FontFiles(FontConfig.Find);
        Assert.True(files.Bold != null, "the window tests need a system font (Debian: fonts-dejavu-core)");
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "Font atlas");
        Assert.True(Raylib.IsWindowReady(), "no window could be opened on the display");
        var fonts = new FontCache(files);
        try
        {
            // A large caption alone, the same size grown by another caption, and a small size of many letters.
            (int Size, string[] Captions)[] cases =
            {
                (160, new[] { "PAUSED" }),
                (160, new[] { "PAUSED", "MENU" }),
                (96, new[] { "PAUSED", "Click anywhere to resume", "MENU" }),
                (23, new[] { "NEW GAME", "DRAW MODE", "CARD BACKS", "00:00", "Won! ♠♥♦♣" }),
            };
            foreach ((int size, string[] captions) in cases)
            {
                Font font = default;
                foreach (string caption in captions)
                {
                    font = fonts.Get(size, bold: true, caption);
                }

                AtlasHolds(font, files.Bold!, size, string.Concat(captions));
            }
        }
        finally
        {
            fonts.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>Each glyph of the text has its own place in the atlas, and there its pixels are the font file's.</summary>
    private static unsafe void AtlasHolds(Font font, string path, int size, string text)
    {
        Image atlas = Raylib.LoadImageFromTexture(font.Texture);
        Raylib.ImageFormat(ref atlas, PixelFormat.UncompressedR8G8B8A8);
        int[] codepoints = text.Distinct().Where(c => c != ' ').Select(c => (int)c).ToArray();
        int fileSize = 0;
        byte* file = Raylib.LoadFileData(path, ref fileSize);
        GlyphInfo* expected;
        fixed (int* points = codepoints)
        {
            expected = Raylib.LoadFontData(file, fileSize, size, points, codepoints.Length, FontType.Default);
        }

        var places = new List<Rectangle>();
        try
        {
            for (int i = 0; i < codepoints.Length; i++)
            {
                string name = "'" + char.ConvertFromUtf32(codepoints[i]) + "' at " + size.ToString(CultureInfo.InvariantCulture) + " px";
                int index = Raylib.GetGlyphIndex(font, codepoints[i]);
                Assert.True(font.Glyphs[index].Value == codepoints[i], name + " is not in the atlas");
                Rectangle place = font.Recs[index];
                Image glyph = expected[i].Image;
                Assert.True(place.Width == glyph.Width && place.Height == glyph.Height, name + " has a place of the wrong size");
                Assert.True(place.X >= 0 && place.Y >= 0 && place.X + place.Width <= atlas.Width && place.Y + place.Height <= atlas.Height, name + " lies outside the atlas");
                Assert.False(places.Any(p => p.X < place.X + place.Width && place.X < p.X + p.Width && p.Y < place.Y + place.Height && place.Y < p.Y + p.Height), name + " shares its place with another glyph");
                places.Add(place);
                byte* pixels = (byte*)atlas.Data;
                byte* coverage = (byte*)glyph.Data;
                for (int y = 0; y < glyph.Height; y++)
                {
                    for (int x = 0; x < glyph.Width; x++)
                    {
                        int alpha = pixels[(((int)place.Y + y) * atlas.Width + (int)place.X + x) * 4 + 3];
                        Assert.True(alpha == coverage[y * glyph.Width + x], name + " differs from the font at " + x.ToString(CultureInfo.InvariantCulture) + "," + y.ToString(CultureInfo.InvariantCulture));
                    }
                }
            }
        }
        finally
        {
            Raylib.UnloadFontData(expected, codepoints.Length);
            Raylib.UnloadFileData(file);
            Raylib.UnloadImage(atlas);
        }
    }
}

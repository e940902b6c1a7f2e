using System;
using Klondike.Platform;
using Raylib_cs;

namespace Klondike.Desktop;

/// <summary>Renders text white on transparent into a bitmap, for art that paints letters (the card ranks).</summary>
public sealed class RaylibFontRasterizer : IFontRasterizer
{
    private readonly FontCache fonts;

    public RaylibFontRasterizer(FontCache fonts)
    {
        this.fonts = fonts;
    }

    public unsafe Bitmap? Render(string text, int pixelHeight, bool bold)
    {
        if (string.IsNullOrEmpty(text) || pixelHeight <= 0)
        {
            return null;
        }

        Font font = fonts.Get(pixelHeight, bold);
        Image image = Raylib.ImageTextEx(font, text, pixelHeight, fonts.Spacing(font, pixelHeight), Raylib_cs.Color.White);
        try
        {
            if (image.Width <= 0 || image.Height <= 0 || image.Data == null)
            {
                return null;
            }

            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bitmap = new Bitmap(image.Width, image.Height);
            new ReadOnlySpan<byte>(image.Data, bitmap.Pixels.Length).CopyTo(bitmap.Pixels);
            return bitmap;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}

using System;
using Klondike.Platform.Raster;
using StbImageSharp;

namespace Klondike.Platform.Net;

/// <summary>Decodes downloaded pictures in managed code, so untrusted bytes never reach native decoders.</summary>
public static class Pictures
{
    /// <summary>
    /// The picture, or null when the bytes are not one or either side is over <paramref name="maxSide"/>:
    /// the size is read from the header first, so an oversized picture is never decoded.
    /// </summary>
    public static Bitmap? Decode(byte[]? data, int maxSide)
    {
        if (data == null || data.Length == 0)
        {
            return null;
        }

        try
        {
            ImageInfo? info = ImageInfo.FromStream(new System.IO.MemoryStream(data));
            if (info == null || !Fits(info.Value.Width, info.Value.Height, maxSide))
            {
                return null;
            }

            ImageResult image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            if (!Fits(image.Width, image.Height, maxSide) || image.Data.Length != image.Width * image.Height * 4)
            {
                return null;
            }

            // The decoder's own array becomes the bitmap's: one copy of the pixels, not two.
            return new Bitmap(image.Width, image.Height, image.Data);
        }
        catch (Exception)
        {
            // Any fault in a downloaded picture is the same to the game: no picture.
            return null;
        }
    }

    private static bool Fits(int width, int height, int maxSide) => width > 0 && height > 0 && width <= maxSide && height <= maxSide;
}

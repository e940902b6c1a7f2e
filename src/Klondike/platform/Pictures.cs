using System;
using StbImageSharp;

namespace Klondike.Platform;

/// <summary>Decodes downloaded pictures in managed code, so untrusted bytes never reach native decoders.</summary>
public static class Pictures
{
    public static Bitmap? Decode(byte[]? data, int maxSide)
    {
        if (data == null || data.Length == 0)
        {
            return null;
        }

        try
        {
            ImageInfo? info = ImageInfo.FromStream(new System.IO.MemoryStream(data));
            if (info == null || info.Value.Width <= 0 || info.Value.Height <= 0 || info.Value.Width > maxSide || info.Value.Height > maxSide)
            {
                return null;
            }

            ImageResult image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            var bitmap = new Bitmap(image.Width, image.Height);
            Buffer.BlockCopy(image.Data, 0, bitmap.Pixels, 0, Math.Min(image.Data.Length, bitmap.Pixels.Length));
            return bitmap;
        }
        catch (Exception)
        {
            // Any fault in a downloaded picture is the same to the game: no picture.
            return null;
        }
    }
}

using System;
using System.Collections.Generic;
using System.IO;
using Klondike.Engine.Raster;

namespace Klondike.Game.Art;

/// <summary>
/// The game's icon as a Windows icon file (".ico"), the form an executable carries as its icon:
/// one 32-bit picture with straight alpha per size, each stored as a bottom-up device-independent
/// bitmap followed by its (all clear) one-bit mask, which every Windows version reads.
/// </summary>
public static class IconFile
{
    private const int DirectoryBytes = 6;
    private const int EntryBytes = 16;
    private const int InfoHeaderBytes = 40;

    /// <summary>The icon painted at every window size, as the bytes of an icon file.</summary>
    public static byte[] Paint()
    {
        var pictures = new List<Bitmap>();
        foreach (int size in AppIcon.WindowSizes)
        {
            pictures.Add(AppIcon.Paint(size));
        }

        return Encode(pictures);
    }

    /// <summary>The pictures, each square and at most 256 pixels wide, as the bytes of one icon file.</summary>
    public static byte[] Encode(IReadOnlyList<Bitmap> pictures)
    {
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        writer.Write((ushort)0);
        writer.Write((ushort)1);
        writer.Write((ushort)pictures.Count);

        int offset = DirectoryBytes + EntryBytes * pictures.Count;
        foreach (Bitmap picture in pictures)
        {
            if (picture.Width != picture.Height || picture.Width > 256)
            {
                throw new ArgumentException("an icon picture is square and at most 256 pixels wide", nameof(pictures));
            }

            int bytes = ImageBytes(picture.Width);

            // A width or height of 256 is written as 0.
            writer.Write((byte)(picture.Width & 0xFF));
            writer.Write((byte)(picture.Height & 0xFF));
            writer.Write((byte)0);
            writer.Write((byte)0);
            writer.Write((ushort)1);
            writer.Write((ushort)32);
            writer.Write(bytes);
            writer.Write(offset);
            offset += bytes;
        }

        foreach (Bitmap picture in pictures)
        {
            WriteImage(writer, picture);
        }

        writer.Flush();
        return stream.ToArray();
    }

    private static int MaskRowBytes(int width) => (width + 31) / 32 * 4;

    private static int ImageBytes(int size) => InfoHeaderBytes + size * size * 4 + MaskRowBytes(size) * size;

    private static void WriteImage(BinaryWriter writer, Bitmap picture)
    {
        int size = picture.Width;

        // The header counts the colour rows and the mask rows together, hence twice the height.
        writer.Write(InfoHeaderBytes);
        writer.Write(size);
        writer.Write(size * 2);
        writer.Write((ushort)1);
        writer.Write((ushort)32);
        writer.Write(0);
        writer.Write(size * size * 4 + MaskRowBytes(size) * size);
        writer.Write(0);
        writer.Write(0);
        writer.Write(0);
        writer.Write(0);

        byte[] pixels = picture.Pixels;
        for (int y = size - 1; y >= 0; y--)
        {
            for (int x = 0; x < size; x++)
            {
                int i = (y * size + x) * 4;
                writer.Write(pixels[i + 2]);
                writer.Write(pixels[i + 1]);
                writer.Write(pixels[i]);
                writer.Write(pixels[i + 3]);
            }
        }

        // The alpha decides what shows; the mask lets every pixel through.
        writer.Write(new byte[MaskRowBytes(size) * size]);
    }
}

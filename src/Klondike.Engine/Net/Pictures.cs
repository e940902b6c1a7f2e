using System;
using System.Buffers.Binary;
using System.IO;
using System.IO.Compression;
using Klondike.Engine.Raster;
using StbImageSharp;

namespace Klondike.Engine.Net;

/// <summary>
/// Decodes downloaded pictures in managed code, so untrusted bytes never reach native decoders. A
/// PNG whose pixel data would inflate past what its header declares is refused before decoding.
/// </summary>
public static class Pictures
{
    // Requests finish on threads of their own: one decode at a time keeps the peak to one picture's.
    private static readonly object decoding = new();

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

        lock (decoding)
        {
            return DecodeAlone(data, maxSide);
        }
    }

    private static Bitmap? DecodeAlone(byte[] data, int maxSide)
    {
        try
        {
            ImageInfo? info = ImageInfo.FromStream(new System.IO.MemoryStream(data));
            if (info == null || !Fits(info.Value.Width, info.Value.Height, maxSide))
            {
                return null;
            }

            // The decoder would grow its buffer for as long as the stream inflates: a bomb is stopped here.
            if (PngInflation.IsPng(data) && !PngInflation.InflatesWithinHeader(data))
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

/// <summary>
/// Checks a PNG's compressed pixel data before it is decoded: the data may inflate to no more than
/// the rows its header declares. A small stream that inflates to gigabytes is refused after
/// inflating one byte past that, into a small scratch buffer, so it never costs more memory than
/// the picture it claims to be.
/// </summary>
internal static class PngInflation
{
    private static readonly byte[] signature = { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A };

    /// <summary>True for bytes that begin as a PNG does.</summary>
    public static bool IsPng(ReadOnlySpan<byte> data) => data.StartsWith(signature);

    /// <summary>
    /// True when the PNG's pixel data inflates to exactly what its header declares or less (the
    /// decoder refuses too little itself); false for more, for a broken chunk list, or for the
    /// headerless variant some tools write.
    /// </summary>
    public static bool InflatesWithinHeader(byte[] data)
    {
        long expected = -1;
        using var compressed = new MemoryStream();
        int at = signature.Length;
        while (at + 8 <= data.Length)
        {
            uint length = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at));
            ReadOnlySpan<byte> type = data.AsSpan(at + 4, 4);
            if (length > int.MaxValue || at + 12L + length > data.Length)
            {
                return false;
            }

            ReadOnlySpan<byte> content = data.AsSpan(at + 8, (int)length);
            if (type.SequenceEqual("IHDR"u8))
            {
                expected = DeclaredBytes(content);
            }
            else if (type.SequenceEqual("CgBI"u8))
            {
                return false;
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                compressed.Write(content);
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                break;
            }

            at += 12 + (int)length;
        }

        if (expected < 0)
        {
            return false;
        }

        compressed.Position = 0;
        try
        {
            using var inflater = new ZLibStream(compressed, CompressionMode.Decompress);
            byte[] scratch = new byte[64 * 1024];
            long total = 0;
            int read;
            while ((read = inflater.Read(scratch, 0, scratch.Length)) > 0)
            {
                total += read;
                if (total > expected)
                {
                    return false;
                }
            }

            return true;
        }
        catch (InvalidDataException)
        {
            return false;
        }
    }

    /// <summary>The bytes the filtered rows of the declared image take, or -1 for a header that declares none.</summary>
    private static long DeclaredBytes(ReadOnlySpan<byte> header)
    {
        if (header.Length < 13)
        {
            return -1;
        }

        long width = BinaryPrimitives.ReadUInt32BigEndian(header);
        long height = BinaryPrimitives.ReadUInt32BigEndian(header[4..]);
        int depth = header[8];
        int channels = header[9] switch
        {
            0 => 1,
            2 => 3,
            3 => 1,
            4 => 2,
            6 => 4,
            _ => 0,
        };
        if (width == 0 || height == 0 || channels == 0 || depth is not (1 or 2 or 4 or 8 or 16))
        {
            return -1;
        }

        long bitsPerPixel = channels * depth;
        if (header[12] == 0)
        {
            return Rows(width, height, bitsPerPixel);
        }

        // Interlaced: seven smaller images, each row with its own filter byte.
        ReadOnlySpan<int> passes = stackalloc int[] { 0, 0, 8, 8, 4, 0, 8, 8, 0, 4, 4, 8, 2, 0, 4, 4, 0, 2, 2, 4, 1, 0, 2, 2, 0, 1, 1, 2 };
        long total = 0;
        for (int p = 0; p < passes.Length; p += 4)
        {
            long passWidth = (width - passes[p] + passes[p + 2] - 1) / passes[p + 2];
            long passHeight = (height - passes[p + 1] + passes[p + 3] - 1) / passes[p + 3];
            if (passWidth > 0 && passHeight > 0)
            {
                total += Rows(passWidth, passHeight, bitsPerPixel);
            }
        }

        return total;
    }

    private static long Rows(long width, long height, long bitsPerPixel) => height * (1 + ((width * bitsPerPixel) + 7) / 8);
}

using System;
using System.Buffers.Binary;
using System.IO;
using System.IO.Compression;
using System.Text;
using Klondike.PromoServer;

namespace Klondike.Tests.Support;

/// <summary>PNG files made here, true to the format except where they lie about their pixel data.</summary>
public static class PictureBomb
{
    private static readonly Lazy<byte[]> bomb = new(() => Make(2048, 2048, 512L * 1024 * 1024));

    /// <summary>A PNG of about half a megabyte that declares 2048x2048 and inflates to 512 MiB.</summary>
    public static byte[] Bomb => bomb.Value;

    /// <summary>
    /// An RGBA PNG that declares width x height and whose pixel data inflates to the given number of
    /// zero bytes: each row's filter byte and pixels are zero, so up to the declared size it is a
    /// clear picture, and past it the stream goes on.
    /// </summary>
    public static byte[] Make(int width, int height, long inflatedBytes)
    {
        using var output = new MemoryStream();
        output.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        byte[] header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)height);
        header[8] = 8;
        header[9] = 6;
        Chunk(output, "IHDR", header);
        Chunk(output, "IDAT", Zeros(inflatedBytes));
        Chunk(output, "IEND", Array.Empty<byte>());
        return output.ToArray();
    }

    /// <summary>The bytes a width x height RGBA picture's rows take once inflated.</summary>
    public static long DeclaredBytes(int width, int height) => height * (1 + (4L * width));

    private static byte[] Zeros(long count)
    {
        using var compressed = new MemoryStream();
        using (var zlib = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            byte[] block = new byte[1024 * 1024];
            for (long left = count; left > 0; left -= block.Length)
            {
                zlib.Write(block, 0, (int)Math.Min(block.Length, left));
            }
        }

        return compressed.ToArray();
    }

    private static void Chunk(Stream output, string type, byte[] data)
    {
        byte[] head = new byte[8];
        BinaryPrimitives.WriteUInt32BigEndian(head, (uint)data.Length);
        Encoding.ASCII.GetBytes(type).CopyTo(head, 4);
        output.Write(head);
        output.Write(data);
        byte[] crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32.Append(Crc32.Compute(head.AsSpan(4)), data));
        output.Write(crc);
    }
}

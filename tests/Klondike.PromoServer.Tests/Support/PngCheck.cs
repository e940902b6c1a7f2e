using System;
using System.Buffers.Binary;
using System.Collections.Generic;
using System.IO;
using System.IO.Compression;
using System.Text;

namespace Klondike.PromoServer.Tests;

/// <summary>Reads back a PNG of the kind the server writes (8-bit RGBA), checking every chunk on the way.</summary>
internal static class PngCheck
{
    private static readonly byte[] signature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    /// <summary>The picture's size and its RGBA pixels, rows top to bottom; throws on any fault.</summary>
    public static (int Width, int Height, byte[] Pixels) Decode(byte[] png)
    {
        if (png.Length < 8 || !png.AsSpan(0, 8).SequenceEqual(signature))
        {
            throw new InvalidDataException("no PNG signature");
        }
        int offset = 8;
        int width = 0;
        int height = 0;
        List<string> order = new List<string>();
        MemoryStream packed = new MemoryStream();
        while (offset < png.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(offset));
            string type = Encoding.ASCII.GetString(png, offset + 4, 4);
            ReadOnlySpan<byte> typeAndData = png.AsSpan(offset + 4, 4 + length);
            uint stored = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(offset + 8 + length));
            if (Crc32.Compute(typeAndData) != stored)
            {
                throw new InvalidDataException("bad CRC in " + type);
            }
            ReadOnlySpan<byte> data = typeAndData.Slice(4);
            order.Add(type);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data.Slice(4));
                if (data[8] != 8 || data[9] != 6 || data[10] != 0 || data[11] != 0 || data[12] != 0)
                {
                    throw new InvalidDataException("not plain 8-bit RGBA");
                }
            }
            else if (type == "IDAT")
            {
                packed.Write(data);
            }
            offset += 12 + length;
        }
        if (order.Count < 3 || order[0] != "IHDR" || order[^1] != "IEND" || offset != png.Length)
        {
            throw new InvalidDataException("chunks out of order: " + string.Join(",", order));
        }

        packed.Position = 0;
        MemoryStream raw = new MemoryStream();
        using (ZLibStream zlib = new ZLibStream(packed, CompressionMode.Decompress))
        {
            zlib.CopyTo(raw);
        }
        int stride = width * 4;
        byte[] rows = raw.ToArray();
        if (rows.Length != height * (stride + 1))
        {
            throw new InvalidDataException("pixel data has " + rows.Length + " bytes");
        }
        byte[] pixels = new byte[height * stride];
        for (int y = 0; y < height; y++)
        {
            if (rows[y * (stride + 1)] != 0)
            {
                throw new InvalidDataException("unexpected scanline filter");
            }
            Array.Copy(rows, (y * (stride + 1)) + 1, pixels, y * stride, stride);
        }
        return (width, height, pixels);
    }

    /// <summary>How many different RGBA values the picture uses.</summary>
    public static int CountColours(byte[] pixels)
    {
        HashSet<int> seen = new HashSet<int>();
        for (int i = 0; i < pixels.Length; i += 4)
        {
            seen.Add(BinaryPrimitives.ReadInt32BigEndian(pixels.AsSpan(i)));
        }
        return seen.Count;
    }
}

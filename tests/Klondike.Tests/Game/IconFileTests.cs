using System;
using System.Collections.Generic;
using System.IO;
using Klondike.Game.Art;
using Klondike.Engine.Drawing;
using Klondike.Engine.Raster;
using Xunit;

namespace Klondike.Tests.Game;

public class IconFileTests
{
    [Fact]
    public void TheIconFileHoldsEveryWindowSizeAsTheGamePaintsIt()
    {
        byte[] file = IconFile.Paint();
        List<(int Size, Bitmap Picture)> read = Read(file);

        Assert.Equal(AppIcon.WindowSizes, read.ConvertAll(entry => entry.Size));
        foreach ((int size, Bitmap picture) in read)
        {
            Bitmap painted = AppIcon.Paint(size);
            Assert.Equal(painted.Pixels, picture.Pixels);
        }
    }

    [Fact]
    public void ThePicturesKeepTheirRowsColoursAndAlpha()
    {
        // A 2x2 picture whose four pixels differ in every channel; the top-left one half transparent.
        var picture = new Bitmap(2, 2);
        picture.SetPixel(0, 0, new Color(10, 20, 30, 128));
        picture.SetPixel(1, 0, new Color(200, 0, 0, 255));
        picture.SetPixel(0, 1, new Color(0, 200, 0, 255));
        picture.SetPixel(1, 1, new Color(0, 0, 200, 0));

        (int size, Bitmap back) = Assert.Single(Read(IconFile.Encode(new[] { picture })));

        Assert.Equal(2, size);
        Assert.Equal(picture.Pixels, back.Pixels);
    }

    [Fact]
    public void APictureTooLargeOrNotSquareIsRefused()
    {
        Assert.Throws<ArgumentException>(() => IconFile.Encode(new[] { new Bitmap(512, 512) }));
        Assert.Throws<ArgumentException>(() => IconFile.Encode(new[] { new Bitmap(32, 16) }));
    }

    /// <summary>Reads an icon file as Windows does: the directory, then each entry's bitmap header, colour rows (bottom-up, BGRA) and mask.</summary>
    private static List<(int Size, Bitmap Picture)> Read(byte[] file)
    {
        using var reader = new BinaryReader(new MemoryStream(file));
        Assert.Equal(0, reader.ReadUInt16());
        Assert.Equal(1, reader.ReadUInt16());
        int count = reader.ReadUInt16();
        var entries = new List<(int Size, int Bytes, int Offset)>();
        for (int i = 0; i < count; i++)
        {
            int width = reader.ReadByte();
            int height = reader.ReadByte();
            Assert.Equal(width, height);
            reader.ReadBytes(2);
            Assert.Equal(1, reader.ReadUInt16());
            Assert.Equal(32, reader.ReadUInt16());
            int bytes = reader.ReadInt32();
            int offset = reader.ReadInt32();
            entries.Add((width == 0 ? 256 : width, bytes, offset));
        }

        var pictures = new List<(int Size, Bitmap Picture)>();
        foreach ((int size, int bytes, int offset) in entries)
        {
            int maskRow = (size + 31) / 32 * 4;
            Assert.Equal(40 + size * size * 4 + maskRow * size, bytes);
            Assert.True(offset + bytes <= file.Length, "an entry runs past the end of the file");
            reader.BaseStream.Position = offset;
            Assert.Equal(40, reader.ReadInt32());
            Assert.Equal(size, reader.ReadInt32());
            Assert.Equal(size * 2, reader.ReadInt32());
            Assert.Equal(1, reader.ReadUInt16());
            Assert.Equal(32, reader.ReadUInt16());
            Assert.Equal(0, reader.ReadInt32());
            reader.BaseStream.Position = offset + 40;

            var picture = new Bitmap(size, size);
            for (int y = size - 1; y >= 0; y--)
            {
                for (int x = 0; x < size; x++)
                {
                    byte b = reader.ReadByte();
                    byte g = reader.ReadByte();
                    byte r = reader.ReadByte();
                    byte a = reader.ReadByte();
                    picture.SetPixel(x, y, new Color(r, g, b, a));
                }
            }

            Assert.All(reader.ReadBytes(maskRow * size), mask => Assert.Equal(0, mask));
            pictures.Add((size, picture));
        }

        return pictures;
    }
}

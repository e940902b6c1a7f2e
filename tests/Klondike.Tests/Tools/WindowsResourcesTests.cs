using System;
using System.Buffers.Binary;
using System.Collections.Generic;
using System.IO;
using System.Text;
using Klondike.Game.Art;
using Klondike.WindowsResources;
using Xunit;

namespace Klondike.Tests.Tools;

public class WindowsResourcesTests
{
    private static readonly VersionInfo game = new()
    {
        ProductName = "Klondike",
        Description = "Klondike patience",
        Version = "1.2.3",
        Company = "Klondike Studio",
        Copyright = "Copyright (c) 2026-2027 Klondike Studio",
        FileName = "Klondike.exe",
    };

    [Fact]
    public void TheResourceFileHoldsTheIconsTheirGroupTheVersionAndTheManifest()
    {
        byte[] iconFile = IconFile.Paint();
        byte[] manifest = Encoding.UTF8.GetBytes("<assembly/>");

        List<(int Type, int Id, byte[] Data)> entries = ReadResourceFile(Program.Write(game, manifest, iconFile));

        List<byte[]> pictures = IconPictures(iconFile);
        for (int i = 0; i < pictures.Count; i++)
        {
            Assert.Equal(pictures[i], Single(entries, ResourceFile.RT_ICON, i + 1));
        }

        // The group is the icon file's directory with each offset replaced by the picture's id.
        byte[] group = Single(entries, ResourceFile.RT_GROUP_ICON, IconGroup.GROUP_ID);
        Assert.Equal(6 + 14 * pictures.Count, group.Length);
        Assert.Equal(iconFile.AsSpan(0, 6).ToArray(), group.AsSpan(0, 6).ToArray());
        for (int i = 0; i < pictures.Count; i++)
        {
            Assert.Equal(iconFile.AsSpan(6 + 16 * i, 12).ToArray(), group.AsSpan(6 + 14 * i, 12).ToArray());
            Assert.Equal(i + 1, BinaryPrimitives.ReadUInt16LittleEndian(group.AsSpan(6 + 14 * i + 12)));
        }

        Assert.Equal(manifest, Single(entries, ResourceFile.RT_MANIFEST, Program.MANIFEST_ID));
        Assert.Equal(game.ToBytes(), Single(entries, ResourceFile.RT_VERSION, 1));
        Assert.Equal(2 + pictures.Count + 1, entries.Count);
    }

    [Fact]
    public void TheVersionResourceReadsAsWindowsReadsIt()
    {
        Block root = ReadBlock(game.ToBytes(), 0);

        Assert.Equal("VS_VERSION_INFO", root.Key);
        Assert.Equal(52, root.Value.Length);
        Assert.Equal(0xFEEF04BDu, BinaryPrimitives.ReadUInt32LittleEndian(root.Value));
        // File and product version, most significant half first: 1.2 and 3.0.
        Assert.Equal(0x00010002u, BinaryPrimitives.ReadUInt32LittleEndian(root.Value.AsSpan(8)));
        Assert.Equal(0x00030000u, BinaryPrimitives.ReadUInt32LittleEndian(root.Value.AsSpan(12)));
        Assert.Equal(0x00010002u, BinaryPrimitives.ReadUInt32LittleEndian(root.Value.AsSpan(16)));
        Assert.Equal(0x00030000u, BinaryPrimitives.ReadUInt32LittleEndian(root.Value.AsSpan(20)));

        Block table = Child(Child(root, "StringFileInfo"), VersionInfo.TABLE_KEY);
        var texts = new Dictionary<string, string>();
        foreach (Block text in table.Children)
        {
            texts.Add(text.Key, text.Text);
        }

        Assert.Equal(new Dictionary<string, string>
        {
            ["CompanyName"] = "Klondike Studio",
            ["FileDescription"] = "Klondike patience",
            ["FileVersion"] = "1.2.3.0",
            ["InternalName"] = "Klondike",
            ["LegalCopyright"] = "Copyright (c) 2026-2027 Klondike Studio",
            ["OriginalFilename"] = "Klondike.exe",
            ["ProductName"] = "Klondike",
            ["ProductVersion"] = "1.2.3",
        }, texts);

        // The translation names the table: language neutral, Unicode.
        Block translation = Child(Child(root, "VarFileInfo"), "Translation");
        Assert.Equal(new byte[] { 0x00, 0x00, 0xB0, 0x04 }, translation.Value);
    }

    [Theory]
    [InlineData("1.0.0", "1.0.0.0")]
    [InlineData("2.5", "2.5.0.0")]
    [InlineData("1.2.3-beta.1", "1.2.3.0")]
    [InlineData("10.20.30.40", "10.20.30.40")]
    public void TheFourNumbersComeFromTheGamesVersion(string version, string expected)
    {
        Assert.Equal(expected, (game with { Version = version }).FourPartVersion());
    }

    [Theory]
    [InlineData("one")]
    [InlineData("1.2.3.4.5")]
    [InlineData("1.70000")]
    public void AVersionWindowsCannotKeepIsRefused(string version)
    {
        Assert.ThrowsAny<FormatException>(() => (game with { Version = version }).ToBytes());
    }

    [Fact]
    public void AFileThatIsNoIconFileIsRefused()
    {
        Assert.Throws<InvalidDataException>(() => IconGroup.AddTo(new ResourceFile(), new byte[] { 0, 0, 2, 0, 1, 0 }));
    }

    private sealed record Block(string Key, int Type, byte[] Value, string Text, List<Block> Children);

    private static byte[] Single(List<(int Type, int Id, byte[] Data)> entries, int type, int id)
    {
        return Assert.Single(entries, entry => entry.Type == type && entry.Id == id).Data;
    }

    private static Block Child(Block parent, string key) => Assert.Single(parent.Children, child => child.Key == key);

    /// <summary>Reads a .res file: the empty first entry, then every entry's header (ordinal type and id) and data, each on a 4-byte boundary.</summary>
    private static List<(int Type, int Id, byte[] Data)> ReadResourceFile(byte[] file)
    {
        var entries = new List<(int Type, int Id, byte[] Data)>();
        int at = 0;
        bool first = true;
        while (at < file.Length)
        {
            Assert.Equal(0, at % 4);
            int dataSize = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(at));
            int headerSize = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(at + 4));
            Assert.Equal(32, headerSize);
            Assert.Equal(0xFFFF, BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(at + 8)));
            int type = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(at + 10));
            Assert.Equal(0xFFFF, BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(at + 12)));
            int id = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(at + 14));
            if (first)
            {
                Assert.Equal((0, 0, 0), (dataSize, type, id));
                first = false;
            }
            else
            {
                entries.Add((type, id, file.AsSpan(at + headerSize, dataSize).ToArray()));
            }

            at += headerSize + (dataSize + 3) / 4 * 4;
        }

        Assert.Equal(file.Length, at);
        return entries;
    }

    /// <summary>Reads one version block as VerQueryValue walks them: the lengths must hold the key, the value and every child.</summary>
    private static Block ReadBlock(byte[] data, int start)
    {
        Assert.Equal(0, start % 4);
        int length = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(start));
        int valueLength = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(start + 2));
        int type = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(start + 4));
        int end = start + length;
        Assert.InRange(end, start + 6, data.Length);

        int keyEnd = start + 6;
        while (BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(keyEnd)) != 0)
        {
            keyEnd += 2;
        }

        string key = Encoding.Unicode.GetString(data, start + 6, keyEnd - start - 6);
        int at = Align(keyEnd + 2);
        int valueBytes = type == 1 ? valueLength * 2 : valueLength;
        Assert.InRange(at + valueBytes, at, end);
        byte[] value = data.AsSpan(at, valueBytes).ToArray();
        string text = type == 1 && valueBytes > 0 ? Encoding.Unicode.GetString(value).TrimEnd('\0') : string.Empty;
        if (type == 1 && valueBytes > 0)
        {
            Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(value.AsSpan(valueBytes - 2)));
        }

        at = Align(at + valueBytes);
        var children = new List<Block>();
        while (at < end)
        {
            int childLength = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(at));
            Assert.InRange(at + childLength, at + 6, end);
            children.Add(ReadBlock(data, at));
            at = Align(at + childLength);
        }

        return new Block(key, type, value, text, children);
    }

    private static int Align(int at) => (at + 3) / 4 * 4;

    private static List<byte[]> IconPictures(byte[] iconFile)
    {
        var pictures = new List<byte[]>();
        int count = BinaryPrimitives.ReadUInt16LittleEndian(iconFile.AsSpan(4));
        for (int i = 0; i < count; i++)
        {
            int size = BinaryPrimitives.ReadInt32LittleEndian(iconFile.AsSpan(6 + 16 * i + 8));
            int offset = BinaryPrimitives.ReadInt32LittleEndian(iconFile.AsSpan(6 + 16 * i + 12));
            pictures.Add(iconFile.AsSpan(offset, size).ToArray());
        }

        return pictures;
    }
}

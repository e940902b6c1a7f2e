using System;
using System.Buffers.Binary;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text;

namespace Klondike.WindowsResources;

/// <summary>
/// What a program's version resource says about it, the texts Explorer shows in the file's
/// details: written as the nested VS_VERSIONINFO blocks, each a length, a value length, a type, a
/// key and its value or children, each on a 4-byte boundary.
/// </summary>
public sealed record VersionInfo
{
    /// <summary>The language-neutral table, Unicode (code page 1200), as the compiler writes it.</summary>
    public const string TABLE_KEY = "000004b0";

    public required string ProductName { get; init; }
    public required string Description { get; init; }

    /// <summary>The game's version as written in the build, "1.2.3" or "1.2.3-beta".</summary>
    public required string Version { get; init; }

    public required string Company { get; init; }
    public required string Copyright { get; init; }

    /// <summary>The file name the program is built as, the one the player starts.</summary>
    public required string FileName { get; init; }

    /// <summary>The four numbers Windows keeps for the file: the version's, padded with zeros.</summary>
    public ushort[] NumericVersion()
    {
        string numbers = Version.Split('-', '+')[0];
        string[] parts = numbers.Split('.');
        if (parts.Length is < 1 or > 4)
        {
            throw new FormatException("not a version Windows can keep: " + Version);
        }

        // Windows keeps each number in 16 bits.
        var result = new ushort[4];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!ushort.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out result[i]))
            {
                throw new FormatException("not a version Windows can keep: " + Version);
            }
        }

        return result;
    }

    /// <summary>The four numbers as Windows writes them, "1.2.3.0".</summary>
    public string FourPartVersion() => string.Join('.', NumericVersion());

    /// <summary>The texts of the string table, in the order Windows lists them.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Strings() => new KeyValuePair<string, string>[]
    {
        new("CompanyName", Company),
        new("FileDescription", Description),
        new("FileVersion", FourPartVersion()),
        new("InternalName", Path.GetFileNameWithoutExtension(FileName)),
        new("LegalCopyright", Copyright),
        new("OriginalFilename", FileName),
        new("ProductName", ProductName),
        new("ProductVersion", Version),
    };

    /// <summary>The version resource's bytes.</summary>
    public byte[] ToBytes()
    {
        ushort[] numbers = NumericVersion();
        using var fixedInfo = new MemoryStream();
        using (var writer = new BinaryWriter(fixedInfo, Encoding.Unicode, leaveOpen: true))
        {
            uint high = (uint)numbers[0] << 16 | numbers[1];
            uint low = (uint)numbers[2] << 16 | numbers[3];
            writer.Write(0xFEEF04BDu);
            writer.Write(0x00010000u);
            writer.Write(high);
            writer.Write(low);
            writer.Write(high);
            writer.Write(low);
            // Every flag may be set (VS_FFI_FILEFLAGSMASK); none is: a release build.
            writer.Write(0x3Fu);
            writer.Write(0u);
            // VOS_NT_WINDOWS32, VFT_APP, no subtype, no date.
            writer.Write(0x00040004u);
            writer.Write(1u);
            writer.Write(0u);
            writer.Write(0u);
            writer.Write(0u);
        }

        var table = new List<byte[]>();
        foreach (KeyValuePair<string, string> pair in Strings())
        {
            table.Add(Block(pair.Key, TextValue(pair.Value), pair.Value.Length + 1, isText: true, Array.Empty<byte[]>()));
        }

        byte[] stringFileInfo = Block("StringFileInfo", Array.Empty<byte>(), 0, isText: true, new[]
        {
            Block(TABLE_KEY, Array.Empty<byte>(), 0, isText: true, table),
        });
        // Language 0 (neutral), code page 1200: the table above.
        byte[] translation = new byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(translation, 0x04B00000u);
        byte[] varFileInfo = Block("VarFileInfo", Array.Empty<byte>(), 0, isText: true, new[]
        {
            Block("Translation", translation, translation.Length, isText: false, Array.Empty<byte[]>()),
        });
        return Block("VS_VERSION_INFO", fixedInfo.ToArray(), (int)fixedInfo.Length, isText: false, new[] { stringFileInfo, varFileInfo });
    }

    private static byte[] TextValue(string text) => Encoding.Unicode.GetBytes(text + "\0");

    /// <summary>
    /// One block: its length (the block and its children, without the padding after it), the length
    /// of its value (in characters for text, in bytes otherwise), its type, its key, then the value
    /// and the children, each started on a 4-byte boundary.
    /// </summary>
    private static byte[] Block(string key, byte[] value, int valueLength, bool isText, IReadOnlyList<byte[]> children)
    {
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        writer.Write((ushort)0);
        writer.Write((ushort)valueLength);
        writer.Write(isText ? (ushort)1 : (ushort)0);
        writer.Write(TextValue(key));
        Align(writer);
        writer.Write(value);
        foreach (byte[] child in children)
        {
            Align(writer);
            writer.Write(child);
        }

        writer.Flush();
        byte[] block = stream.ToArray();
        if (block.Length > ushort.MaxValue)
        {
            throw new InvalidDataException("a version block is longer than 64 KB");
        }

        BinaryPrimitives.WriteUInt16LittleEndian(block, (ushort)block.Length);
        return block;
    }

    private static void Align(BinaryWriter writer)
    {
        while (writer.BaseStream.Position % 4 != 0)
        {
            writer.Write((byte)0);
        }
    }
}

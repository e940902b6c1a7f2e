using System.Collections.Generic;
using System.IO;

namespace Klondike.WindowsResources;

/// <summary>
/// A compiled Windows resource file (".res"), the form the C# compiler embeds whole: an empty
/// first entry, then each resource with a header naming its type and id, every part on a 4-byte
/// boundary.
/// </summary>
public sealed class ResourceFile
{
    public const ushort RT_ICON = 3;
    public const ushort RT_GROUP_ICON = 14;
    public const ushort RT_VERSION = 16;
    public const ushort RT_MANIFEST = 24;

    /// <summary>Moveable and pure, as resource compilers mark resources that are read, never written.</summary>
    private const ushort MemoryFlags = 0x0030;

    /// <summary>Language-neutral, as the compiler's own resources are.</summary>
    private const ushort NeutralLanguage = 0;

    private readonly List<(ushort Type, ushort Id, byte[] Data)> entries = new();

    public void Add(ushort type, ushort id, byte[] data) => entries.Add((type, id, data));

    public byte[] ToBytes()
    {
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        WriteEntry(writer, 0, 0, System.Array.Empty<byte>());
        foreach ((ushort type, ushort id, byte[] data) in entries)
        {
            WriteEntry(writer, type, id, data);
        }

        writer.Flush();
        return stream.ToArray();
    }

    private static void WriteEntry(BinaryWriter writer, ushort type, ushort id, byte[] data)
    {
        const uint HeaderBytes = 32;
        bool empty = type == 0;
        writer.Write((uint)data.Length);
        writer.Write(HeaderBytes);
        // Type and name as ordinals: 0xFFFF, then the number.
        writer.Write((ushort)0xFFFF);
        writer.Write(type);
        writer.Write((ushort)0xFFFF);
        writer.Write(id);
        writer.Write(0u);
        writer.Write(empty ? (ushort)0 : MemoryFlags);
        writer.Write(NeutralLanguage);
        writer.Write(0u);
        writer.Write(0u);
        writer.Write(data);
        while (writer.BaseStream.Position % 4 != 0)
        {
            writer.Write((byte)0);
        }
    }
}

using System;
using System.Buffers.Binary;
using System.IO;

namespace Klondike.WindowsResources;

/// <summary>
/// An icon file as a program carries it: each picture becomes an icon resource of its own, and a
/// group resource lists them as the icon file's directory does, with resource ids for offsets.
/// </summary>
public static class IconGroup
{
    /// <summary>The id Windows and the compiler give a program's own icon (IDI_APPLICATION).</summary>
    public const ushort GROUP_ID = 32512;

    private const int DirectoryBytes = 6;
    private const int FileEntryBytes = 16;

    /// <summary>Adds the pictures of an icon file, with ids from 1, and their group.</summary>
    public static void AddTo(ResourceFile resources, byte[] iconFile)
    {
        ReadOnlySpan<byte> file = iconFile;
        if (file.Length < DirectoryBytes || BinaryPrimitives.ReadUInt16LittleEndian(file[2..]) != 1)
        {
            throw new InvalidDataException("not an icon file");
        }

        int count = BinaryPrimitives.ReadUInt16LittleEndian(file[4..]);
        using var group = new MemoryStream();
        using var writer = new BinaryWriter(group);
        writer.Write((ushort)0);
        writer.Write((ushort)1);
        writer.Write((ushort)count);
        for (int i = 0; i < count; i++)
        {
            ReadOnlySpan<byte> entry = file.Slice(DirectoryBytes + i * FileEntryBytes, FileEntryBytes);
            int size = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]);
            int offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
            if (offset < 0 || size < 0 || offset + size > file.Length)
            {
                throw new InvalidDataException("an icon picture lies outside the file");
            }

            ushort id = (ushort)(i + 1);
            resources.Add(ResourceFile.RT_ICON, id, file.Slice(offset, size).ToArray());
            // Width, height, colours, reserved, planes, bits per pixel and size stay as in the file.
            writer.Write(entry[..12]);
            writer.Write(id);
        }

        writer.Flush();
        resources.Add(ResourceFile.RT_GROUP_ICON, GROUP_ID, group.ToArray());
    }
}

using System;
using System.Buffers.Binary;
using System.IO;
using System.Runtime.InteropServices;

namespace Klondike.PromoServer;

/// <summary>
/// What stands at a path, told without opening it: a pipe would block an open and a device would
/// swallow every write. Also whether the file was made unchangeable (immutable or append-only), in
/// which a write through a memory map ends the process with SIGBUS.
/// </summary>
internal readonly partial record struct FileIdentity(FileIdentity.Kinds Kind, ulong Inode, bool Unchangeable = false)
{
    private const ulong ATTR_IMMUTABLE = 0x10;
    private const ulong ATTR_APPEND = 0x20;

    private const int AT_FDCWD = -100;
    private const uint STATX_TYPE_AND_INO = 0x001 | 0x100;
    private const int TYPE_MASK = 0xF000;
    private const int TYPE_REGULAR = 0x8000;
    private const int TYPE_FOLDER = 0x4000;

    /// <summary>The kinds of entry the server tells apart.</summary>
    public enum Kinds
    {
        Missing,
        RegularFile,
        Folder,
        Other,
    }

    /// <summary>What the path leads to, links followed; the inode is 0 where the system does not say.</summary>
    public static FileIdentity Of(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            // statx's layout is the same on every Linux architecture.
            byte[] buffer = new byte[256];
            if (Statx(AT_FDCWD, path, 0, STATX_TYPE_AND_INO, buffer) != 0)
            {
                return new FileIdentity(Kinds.Missing, 0);
            }

            // The attributes at 8; the type in the mode at 28; the inode at 32.
            ulong attributes = BinaryPrimitives.ReadUInt64LittleEndian(buffer.AsSpan(8));
            int mode = BinaryPrimitives.ReadUInt16LittleEndian(buffer.AsSpan(28)) & TYPE_MASK;
            ulong inode = BinaryPrimitives.ReadUInt64LittleEndian(buffer.AsSpan(32));
            Kinds kind = mode switch
            {
                TYPE_REGULAR => Kinds.RegularFile,
                TYPE_FOLDER => Kinds.Folder,
                _ => Kinds.Other,
            };
            return new FileIdentity(kind, inode, (attributes & (ATTR_IMMUTABLE | ATTR_APPEND)) != 0);
        }

        if (Directory.Exists(path))
        {
            return new FileIdentity(Kinds.Folder, 0);
        }

        return new FileIdentity(File.Exists(path) ? Kinds.RegularFile : Kinds.Missing, 0);
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Statx(int dirfd, string pathname, int flags, uint mask, [Out] byte[] buffer);
}

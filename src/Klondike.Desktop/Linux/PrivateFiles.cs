using System;
using System.IO;
using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using Microsoft.Win32.SafeHandles;

namespace Klondike.Desktop.Linux;

/// <summary>
/// What only the player may reach: the data folder made 0700, the lock file 0600 and locked through
/// a handle opened for writing, and the folder the second start's socket lives in. Who owns an entry
/// and what it is are read with statx, whose layout is the same on every Linux.
/// </summary>
[UnsupportedOSPlatform("windows")]
internal static unsafe partial class PrivateFiles
{
    /// <summary>Read and write for the owner alone.</summary>
    public const UnixFileMode OWNER_FILE = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Read, write and search for the owner alone.</summary>
    public const UnixFileMode OWNER_FOLDER = OWNER_FILE | UnixFileMode.UserExecute;

    private const int AtCurrentFolder = -100;
    private const int AtEmptyPath = 0x1000;
    private const int AtNoFollow = 0x100;
    private const uint BasicStats = 0x7ff;
    private const uint KindMask = 0xF000;
    private const uint FolderKind = 0x4000;
    private const uint SocketKind = 0xC000;
    private const uint OthersMask = 0x3F;
    private const int LockShared = 1;
    private const int LockNoWait = 4;

    /// <summary>The player, as the system counts users.</summary>
    public static uint User => geteuid();

    /// <summary>Makes the data folder, private to the player, unless it is there already: its parents as the system makes folders.</summary>
    public static void MakeFolder(string folder)
    {
        if (Directory.Exists(folder))
        {
            return;
        }

        string? parent = Path.GetDirectoryName(Path.GetFullPath(folder));
        if (parent != null)
        {
            Directory.CreateDirectory(parent);
        }

        Directory.CreateDirectory(folder, OWNER_FOLDER);
    }

    /// <summary>
    /// The lock file, created 0600 and held with an exclusive lock through a handle opened for
    /// writing. A lock file of an older game that others could open is made the player's alone. Held
    /// while others could open it, and held only in shared mode, which a game never does, it is another
    /// user's lock that holds it: a new private file, locked first, takes its place. Throws the
    /// system's IOException when a game holds it.
    /// </summary>
    public static FileStream OpenLock(string path)
    {
        FileStream held;
        try
        {
            held = Open(path, FileMode.OpenOrCreate);
        }
        catch (IOException) when (Stat(path, followLinks: false) is Entry old && old.Owner == User && (old.Mode & OthersMask) != 0 && HeldOnlyShared(path))
        {
            held = Replace(path) ?? Open(path, FileMode.OpenOrCreate);
        }

        try
        {
            Entry entry = Stat(held.SafeFileHandle);
            if (entry.Owner != User)
            {
                throw new UnauthorizedAccessException(Path.GetFileName(path) + " belongs to another user");
            }

            if ((entry.Mode & OthersMask) != 0)
            {
                File.SetUnixFileMode(held.SafeFileHandle, OWNER_FILE);
            }

            return held;
        }
        catch
        {
            held.Dispose();
            throw;
        }
    }

    // A game holds its lock exclusively: a shared lock taken beside the holder says it is none.
    private static bool HeldOnlyShared(string path)
    {
        try
        {
            using var look = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return flock((int)look.SafeFileHandle.DangerousGetHandle(), LockShared | LockNoWait) == 0;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // The runtime takes a shared lock itself on such an open: refused, an exclusive one holds the file.
            return false;
        }
    }

    /// <summary>
    /// The folder for the second start's socket: $XDG_RUNTIME_DIR when it is the player's own with no
    /// access for others, else a folder of the player's in the temporary folder, made 0700; none,
    /// with the reason, when neither is the player's alone.
    /// </summary>
    public static string? RuntimeFolder(bool make, out string? why)
    {
        why = null;
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && Path.IsPathRooted(runtime) && IsPrivateFolder(runtime))
        {
            return runtime;
        }

        string own = Path.Combine(Path.GetTempPath(), "klondike-" + User.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (make && !Directory.Exists(own))
        {
            try
            {
                Directory.CreateDirectory(own, OWNER_FOLDER);
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                why = own + " cannot be made: " + error.Message;
                return null;
            }
        }

        if (IsPrivateFolder(own))
        {
            return own;
        }

        why = own + " is not the player's alone";
        return null;
    }

    /// <summary>True when the entry at the path, not followed, is a socket of the player's.</summary>
    public static bool IsOwnSocket(string path) => Stat(path, followLinks: false) is Entry entry && (entry.Mode & KindMask) == SocketKind && entry.Owner == User;

    /// <summary>The entry's number on its disk, not followed, or none when nothing is there.</summary>
    public static ulong? Inode(string path) => Stat(path, followLinks: false)?.Inode;

    private static bool IsPrivateFolder(string path) =>
        Stat(path, followLinks: false) is Entry entry && (entry.Mode & KindMask) == FolderKind && entry.Owner == User && (entry.Mode & OthersMask) == 0;

    private static FileStream Open(string path, FileMode mode) => new(path, new FileStreamOptions
    {
        Mode = mode,
        Access = FileAccess.ReadWrite,
        Share = FileShare.None,
        UnixCreateMode = OWNER_FILE,
    });

    // A private file, locked before it takes the old one's name; none when another start made one first.
    private static FileStream? Replace(string path)
    {
        string fresh = path + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".new";
        FileStream held = Open(fresh, FileMode.Create);
        try
        {
            File.Move(fresh, path, overwrite: true);
            if (Inode(path) == Stat(held.SafeFileHandle).Inode)
            {
                return held;
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            File.Delete(fresh);
        }

        held.Dispose();
        return null;
    }

    private static Entry? Stat(string path, bool followLinks)
    {
        byte* buffer = stackalloc byte[256];
        return statx(AtCurrentFolder, path, followLinks ? 0 : AtNoFollow, BasicStats, buffer) == 0 ? Read(buffer) : null;
    }

    private static Entry Stat(SafeFileHandle handle)
    {
        byte* buffer = stackalloc byte[256];
        if (statx((int)handle.DangerousGetHandle(), string.Empty, AtEmptyPath, BasicStats, buffer) != 0)
        {
            throw new IOException("the lock file cannot be looked at (error " + Marshal.GetLastPInvokeError().ToString(System.Globalization.CultureInfo.InvariantCulture) + ")");
        }

        return Read(buffer);
    }

    // struct statx: stx_uid at 20, stx_mode (16 bits) at 28, stx_ino at 32.
    private static Entry Read(byte* buffer) => new(*(uint*)(buffer + 20), *(ushort*)(buffer + 28), *(ulong*)(buffer + 32));

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int statx(int folder, string path, int flags, uint mask, byte* buffer);

    [LibraryImport("libc")]
    private static partial uint geteuid();

    [LibraryImport("libc")]
    private static partial int flock(int file, int operation);

    private readonly record struct Entry(uint Owner, uint Mode, ulong Inode);
}

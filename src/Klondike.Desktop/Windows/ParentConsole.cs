using System;
using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Klondike.Desktop.Windows;

/// <summary>
/// Klondike.exe is a windowed program, so Windows gives it no console: started from a command
/// prompt, its answers to --help, --version and --solve would go nowhere. It writes them to the
/// prompt's console instead, unless they are already piped or redirected somewhere.
/// </summary>
[SupportedOSPlatform("windows")]
internal static partial class ParentConsole
{
    private const int StdOutput = -11;
    private const int StdError = -12;
    private const uint AttachParentProcess = 0xFFFFFFFF;

    public static void Attach()
    {
        if (GetStdHandle(StdOutput) == IntPtr.Zero && GetStdHandle(StdError) == IntPtr.Zero)
        {
            // Fails quietly when the game was started from the desktop, which has no console to lend.
            AttachConsole(AttachParentProcess);
        }
    }

    [LibraryImport("kernel32.dll")]
    private static partial IntPtr GetStdHandle(int which);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(uint process);
}

using System;
using System.IO.Pipes;
using Raylib_cs;

namespace Klondike.Desktop.Windows;

/// <summary>
/// Windows lets a program take the foreground only when the program in front allows it. A second
/// start is in front (the player just started it), so before it asks the running game to come
/// forward it allows that game's process; the running game then takes the foreground itself.
/// </summary>
internal static unsafe class WindowsForeground
{
    /// <summary>Allows the process at the pipe's other end to take the foreground; on the second start's side.</summary>
    public static void AllowServer(NamedPipeClientStream pipe)
    {
        if (WindowsNative.GetNamedPipeServerProcessId(pipe.SafePipeHandle.DangerousGetHandle(), out uint process))
        {
            WindowsNative.AllowSetForegroundWindow(process);
        }
    }

    /// <summary>Brings the game's window back from the taskbar and in front of every other; on the running game's side.</summary>
    public static void Raise()
    {
        IntPtr window = (IntPtr)Raylib.GetWindowHandle();
        if (window == IntPtr.Zero)
        {
            return;
        }

        if (WindowsNative.IsIconic(window))
        {
            WindowsNative.ShowWindow(window, WindowsNative.SW_RESTORE);
        }

        // In front of every window for a moment, then among the others again, but first of them:
        // a window manager outside Windows (Wine's) learns of the new order only from such a change.
        uint flags = WindowsNative.SWP_NOMOVE | WindowsNative.SWP_NOSIZE;
        WindowsNative.SetWindowPos(window, WindowsNative.HWND_TOPMOST, 0, 0, 0, 0, flags);
        WindowsNative.SetWindowPos(window, WindowsNative.HWND_NOTOPMOST, 0, 0, 0, 0, flags);
        WindowsNative.BringWindowToTop(window);
        WindowsNative.SetForegroundWindow(window);
    }
}

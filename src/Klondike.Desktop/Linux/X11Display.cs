using System;
using System.Runtime.InteropServices;

namespace Klondike.Desktop.Linux;

/// <summary>
/// The X server the window would open on, asked before the window library is: without one that
/// library ends the process in a crash rather than failing, so the game says which display it
/// tried and leaves.
/// </summary>
internal static partial class X11Display
{
    private const string Xlib = "libX11.so.6";

    /// <summary>The one line that says why no window can be opened here, or none when the display answers.</summary>
    public static string? Problem()
    {
        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            return "Klondike: no window can be opened: no display is named (DISPLAY is not set)";
        }

        IntPtr display;
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
        }
        catch (DllNotFoundException)
        {
            return "Klondike: no window can be opened on display " + name + ": the X library (" + Xlib + ") is not installed";
        }

        if (display == IntPtr.Zero)
        {
            return "Klondike: no window can be opened: the display " + name + " does not answer";
        }

        _ = XCloseDisplay(display);
        return null;
    }

    [LibraryImport(Xlib)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(Xlib)]
    private static partial int XCloseDisplay(IntPtr display);
}

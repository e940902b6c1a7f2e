using System;
using System.Collections.Generic;
using System.Runtime.InteropServices;
using Klondike.Engine.Hosting;

namespace Klondike.Desktop.Linux;

/// <summary>
/// The X server the window would open on, asked before the window library is: without one that
/// library ends the process in a crash rather than failing, so the game says which display it
/// tried and leaves. Asked anyway, it tells the monitors, so the window is sized for its screen
/// before it is opened.
/// </summary>
internal static partial class X11Display
{
    private const string Xlib = "libX11.so.6";
    private const string Xrandr = "libXrandr.so.2";

    /// <summary>
    /// The one line that says why no window can be opened here, or none when the display answers;
    /// then also its monitors, the primary one first (none when they cannot be told).
    /// </summary>
    public static string? Problem(out IReadOnlyList<ScreenArea>? screens)
    {
        screens = null;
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

        screens = Monitors(display);
        _ = XCloseDisplay(display);
        return null;
    }

    /// <summary>The monitors as the X server's RandR tells them; else the whole screen as one.</summary>
    private static unsafe IReadOnlyList<ScreenArea>? Monitors(IntPtr display)
    {
        var found = new List<ScreenArea>();
        nuint root = XDefaultRootWindow(display);
        try
        {
            IntPtr monitors = XRRGetMonitors(display, root, 1, out int count);
            if (monitors != IntPtr.Zero)
            {
                // XRRMonitorInfo on 64-bit Linux: primary at 8, x, y, width and height at 20 to 32, 56 bytes in all.
                for (int i = 0; i < count; i++)
                {
                    byte* monitor = (byte*)monitors + i * 56;
                    var area = new ScreenArea(*(int*)(monitor + 20), *(int*)(monitor + 24), *(int*)(monitor + 28), *(int*)(monitor + 32));
                    if (area.Width > 0 && area.Height > 0)
                    {
                        found.Insert(*(int*)(monitor + 8) != 0 ? 0 : found.Count, area);
                    }
                }

                XRRFreeMonitors(monitors);
            }
        }
        catch (Exception error) when (error is DllNotFoundException or EntryPointNotFoundException)
        {
            // No RandR: the screen as a whole.
        }

        if (found.Count == 0)
        {
            int screen = XDefaultScreen(display);
            int width = XDisplayWidth(display, screen);
            int height = XDisplayHeight(display, screen);
            if (width <= 0 || height <= 0)
            {
                return null;
            }

            found.Add(new ScreenArea(0, 0, width, height));
        }

        return found;
    }

    [LibraryImport(Xlib)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(Xlib)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(Xlib)]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport(Xlib)]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport(Xlib)]
    private static partial int XDisplayWidth(IntPtr display, int screen);

    [LibraryImport(Xlib)]
    private static partial int XDisplayHeight(IntPtr display, int screen);

    [LibraryImport(Xrandr)]
    private static partial IntPtr XRRGetMonitors(IntPtr display, nuint window, int active, out int count);

    [LibraryImport(Xrandr)]
    private static partial void XRRFreeMonitors(IntPtr monitors);
}

using System;
using System.Runtime.InteropServices;

namespace Klondike.Bench;

/// <summary>
/// A small client of the X display the programs run on: it sends keys, clicks and pointer moves
/// as the XTest extension does for a real device, and reads back a rectangle of the screen.
/// </summary>
public sealed unsafe partial class XClient : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string XTest = "libXtst.so.6";
    private const int ZPixmap = 2;

    private readonly IntPtr display;
    private readonly IntPtr root;

    /// <summary>A client of the named display (":150"), or of the one DISPLAY names.</summary>
    public XClient(string? name = null)
    {
        display = name == null ? XOpenDisplay(IntPtr.Zero) : XOpenDisplayNamed(name);
        if (display == IntPtr.Zero)
        {
            throw new InvalidOperationException("no X display " + (name ?? "(is DISPLAY set?)"));
        }

        root = XDefaultRootWindow(display);
    }

    /// <summary>A tap of the key with this keysym (an X key name's number, such as 0x70 for p).</summary>
    public void TapKey(ulong keysym)
    {
        uint code = XKeysymToKeycode(display, keysym);
        Sent(XTestFakeKeyEvent(display, code, 1, 0));
        Sent(XTestFakeKeyEvent(display, code, 0, 0));
        _ = XFlush(display);
    }

    public void MovePointer(int x, int y)
    {
        Sent(XTestFakeMotionEvent(display, -1, x, y, 0));
        _ = XFlush(display);
    }

    /// <summary>Presses (true) or releases the primary button where the pointer is.</summary>
    public void Button(bool down)
    {
        Sent(XTestFakeButtonEvent(display, 1, down ? 1 : 0, 0));
        _ = XFlush(display);
    }

    /// <summary>A number that changes whenever a pixel of the screen rectangle changes.</summary>
    public ulong Fingerprint(int x, int y, int width, int height)
    {
        IntPtr image = XGetImage(display, root, x, y, (uint)width, (uint)height, ulong.MaxValue, ZPixmap);
        if (image == IntPtr.Zero)
        {
            throw new InvalidOperationException("the screen could not be read");
        }

        try
        {
            // XImage: width, height, xoffset, format, then the data pointer; bytes_per_line at 44.
            byte* data = *(byte**)(image + 16);
            int stride = *(int*)(image + 44);
            ulong hash = 14695981039346656037UL;
            for (int i = 0; i < stride * height; i++)
            {
                hash = (hash ^ data[i]) * 1099511628211UL;
            }

            _ = XFree((IntPtr)data);
            return hash;
        }
        finally
        {
            _ = XFree(image);
        }
    }

    /// <summary>The share of the screen rectangle's pixels that are black: the bare screen of a virtual display.</summary>
    public double BlackShare(int x, int y, int width, int height)
    {
        IntPtr image = XGetImage(display, root, x, y, (uint)width, (uint)height, ulong.MaxValue, ZPixmap);
        if (image == IntPtr.Zero)
        {
            throw new InvalidOperationException("the screen could not be read");
        }

        try
        {
            // Four bytes a pixel on a 24-bit screen, the colour in the low three.
            byte* data = *(byte**)(image + 16);
            int stride = *(int*)(image + 44);
            long black = 0;
            for (int row = 0; row < height; row++)
            {
                uint* pixels = (uint*)(data + (long)row * stride);
                for (int column = 0; column < width; column++)
                {
                    black += (pixels[column] & 0xFFFFFF) == 0 ? 1 : 0;
                }
            }

            _ = XFree((IntPtr)data);
            return width * height == 0 ? 0 : (double)black / ((long)width * height);
        }
        finally
        {
            _ = XFree(image);
        }
    }

    /// <summary>True when the window and all its parents are mapped: the window manager has given it back.</summary>
    public bool IsViewable(ulong window)
    {
        // XWindowAttributes on 64-bit Linux: map_state at 92, 136 bytes in all.
        byte* attributes = stackalloc byte[256];
        return XGetWindowAttributes(display, (nuint)window, attributes) != 0 && *(int*)(attributes + 92) == 2;
    }

    public void Dispose() => _ = XCloseDisplay(display);

    // The test extension answers False when the server did not take the event; the measurement would wait for nothing.
    private static void Sent(int taken)
    {
        if (taken == 0)
        {
            throw new InvalidOperationException("the X server did not take the test event");
        }
    }

    [LibraryImport(X11)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(X11, EntryPoint = "XOpenDisplay", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplayNamed(string name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11)]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport(X11)]
    private static partial uint XKeysymToKeycode(IntPtr display, ulong keysym);

    [LibraryImport(X11)]
    private static partial int XFlush(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XFree(IntPtr data);

    [LibraryImport(X11)]
    private static partial IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [LibraryImport(X11)]
    private static partial int XGetWindowAttributes(IntPtr display, nuint window, byte* attributes);

    [LibraryImport(XTest)]
    private static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, ulong delay);

    [LibraryImport(XTest)]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);

    [LibraryImport(XTest)]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
}

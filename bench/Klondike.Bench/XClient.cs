using System;
using System.Runtime.InteropServices;

namespace Klondike.Bench;

/// <summary>
/// A small client of the X display the programs run on: it sends keys, clicks and pointer moves
/// as the XTest extension does for a real device, and reads back a rectangle of the screen.
/// </summary>
public sealed unsafe class XClient : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string XTest = "libXtst.so.6";
    private const int ZPixmap = 2;

    private readonly IntPtr display;
    private readonly IntPtr root;

    public XClient()
    {
        display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
        {
            throw new InvalidOperationException("no X display (is DISPLAY set?)");
        }

        root = XDefaultRootWindow(display);
    }

    /// <summary>A tap of the key with this keysym (an X key name's number, such as 0x70 for p).</summary>
    public void TapKey(ulong keysym)
    {
        uint code = XKeysymToKeycode(display, keysym);
        XTestFakeKeyEvent(display, code, 1, 0);
        XTestFakeKeyEvent(display, code, 0, 0);
        XFlush(display);
    }

    public void MovePointer(int x, int y)
    {
        XTestFakeMotionEvent(display, -1, x, y, 0);
        XFlush(display);
    }

    /// <summary>Presses (true) or releases the primary button where the pointer is.</summary>
    public void Button(bool down)
    {
        XTestFakeButtonEvent(display, 1, down ? 1 : 0, 0);
        XFlush(display);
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

            XFree((IntPtr)data);
            return hash;
        }
        finally
        {
            XFree(image);
        }
    }

    public void Dispose() => XCloseDisplay(display);

    [DllImport(X11)]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(X11)]
    private static extern IntPtr XDefaultRootWindow(IntPtr display);

    [DllImport(X11)]
    private static extern uint XKeysymToKeycode(IntPtr display, ulong keysym);

    [DllImport(X11)]
    private static extern int XFlush(IntPtr display);

    [DllImport(X11)]
    private static extern int XFree(IntPtr data);

    [DllImport(X11)]
    private static extern IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [DllImport(XTest)]
    private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, ulong delay);

    [DllImport(XTest)]
    private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);

    [DllImport(XTest)]
    private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
}

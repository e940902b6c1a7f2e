using System;
using System.Runtime.InteropServices;

namespace Klondike.Desktop.Linux;

/// <summary>
/// Shows part of a frame: GLX's copy of a rectangle of the back buffer to the window (Mesa's
/// copy-sub-buffer extension). A game that only ever shows its frames this way never swaps, so
/// its back buffer keeps the last frame and the next one need only redraw what changed.
/// </summary>
public sealed unsafe partial class SubBufferCopy
{
    private const string Gl = "libGL.so.1";
    private const string Extension = "GLX_MESA_copy_sub_buffer";
    private const int GlxWidth = 0x801D;
    private const int GlxHeight = 0x801E;

    private delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int, int, int, int, void> copy;
    private IntPtr display;
    private IntPtr drawable;

    /// <summary>True once the window's drawing can be shown a rectangle at a time.</summary>
    public bool IsAvailable => copy != null;

    /// <summary>Looks for the extension on the current context, on the main thread once the window is open; returns why not when it cannot be had.</summary>
    public string? Find()
    {
        try
        {
            display = glXGetCurrentDisplay();
            drawable = glXGetCurrentDrawable();
            if (display == IntPtr.Zero || drawable == IntPtr.Zero)
            {
                return "no GLX window is current";
            }

            string extensions = Marshal.PtrToStringAnsi(glXQueryExtensionsString(display, 0)) ?? string.Empty;
            if (!(" " + extensions + " ").Contains(" " + Extension + " ", StringComparison.Ordinal))
            {
                return "the display has no " + Extension;
            }

            copy = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int, int, int, int, void>)glXGetProcAddressARB("glXCopySubBufferMESA");
            return copy == null ? "the display does not give its " + Extension : null;
        }
        catch (Exception error) when (error is DllNotFoundException or EntryPointNotFoundException)
        {
            return "no GLX library: " + error.Message;
        }
    }

    /// <summary>True when the window on the display has this size right now: a copy must never reach past it.</summary>
    public bool WindowIs(int width, int height)
    {
        uint w;
        uint h;
        glXQueryDrawable(display, drawable, GlxWidth, &w);
        glXQueryDrawable(display, drawable, GlxHeight, &h);
        return w == width && h == height;
    }

    /// <summary>Shows a rectangle of the back buffer, in window pixels from the top-left corner.</summary>
    public void Show(int x, int y, int width, int height, int windowHeight)
    {
        if (width > 0 && height > 0)
        {
            // GLX counts from the bottom-left corner.
            copy(display, drawable, x, windowHeight - (y + height), width, height);
        }
    }

    [LibraryImport(Gl)]
    private static partial IntPtr glXGetCurrentDisplay();

    [LibraryImport(Gl)]
    private static partial IntPtr glXGetCurrentDrawable();

    [LibraryImport(Gl)]
    private static partial IntPtr glXQueryExtensionsString(IntPtr display, int screen);

    [LibraryImport(Gl)]
    private static partial void glXQueryDrawable(IntPtr display, IntPtr drawable, int attribute, uint* value);

    [LibraryImport(Gl, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr glXGetProcAddressARB(string name);
}

using System;
using System.Collections.Generic;
using System.Runtime.InteropServices;
using System.Threading.Tasks;
using Klondike.Desktop.Host;

namespace Klondike.Desktop.Linux;

/// <summary>
/// The game's window on X: every button edge and the wake-up and repaints through raylib's own
/// window library (<see cref="GlfwButtonHook"/>, <see cref="GlfwWindowEvents"/>), parts of a frame
/// shown by GLX (<see cref="SubBufferCopy"/>), and from the X server itself whether the window can
/// be seen (a window manager unmaps a window that is minimised or on another desktop), its size
/// and maximised state right now, and the errors that say it or the display is gone.
/// </summary>
public sealed unsafe partial class X11Window : INativeWindow
{
    private const string Xlib = "libX11.so.6";
    private const string Gl = "libGL.so.1";
    private const int IsViewableState = 2;
    private const nuint AtomType = 4;

    private readonly Task<(GlfwFunctions? Functions, string? Why)> located;
    private readonly GlfwButtonHook buttons = new();
    private readonly GlfwWindowEvents events = new();
    private readonly SubBufferCopy partialShow = new();
    private IntPtr display;
    private nuint window;

    private X11Window(Task<(GlfwFunctions? Functions, string? Why)> located)
    {
        this.located = located;
    }

    /// <summary>True once the window is known to the X server here; without it every question answers "as raylib says".</summary>
    private bool IsAvailable => display != IntPtr.Zero && window != 0;

    /// <summary>The window library's functions once found; none where they cannot be had.</summary>
    private GlfwFunctions? Functions => located.Result.Functions;

    public bool CatchesButtons => buttons.IsInstalled;

    public Queue<ButtonEdge> Edges => buttons.Edges;

    public bool CanWake => events.CanWake;

    public bool IsExposed => events.IsExposed;

    public bool ShowsParts => partialShow.IsAvailable;

    public bool IsLost => X11Errors.IsLost;

    public string LostReason => X11Errors.LostReason;

    /// <summary>Starts finding the window library's functions inside raylib's native library on a worker, while the window opens.</summary>
    public static X11Window Prepare() => new(Task.Run(GlfwFunctions.Locate));

    public string? CatchButtons()
    {
        (GlfwFunctions? functions, string? why) = located.Result;
        return functions == null ? why : buttons.Install(functions);
    }

    public string? CatchEvents() => Functions is { } functions ? events.Install(functions) : "the window library's functions were not found";

    public string? FindPartialShow() => partialShow.Find();

    public string? Watch(Action onDisplayLost)
    {
        if (Functions is not { } functions)
        {
            return "the window library's functions were not found";
        }

        try
        {
            display = glXGetCurrentDisplay();
            var getCurrentContext = (delegate* unmanaged[Cdecl]<IntPtr>)functions.GetCurrentContext;
            var getX11Window = (delegate* unmanaged[Cdecl]<IntPtr, nuint>)functions.GetX11Window;
            IntPtr handle = getCurrentContext();
            if (display == IntPtr.Zero || handle == IntPtr.Zero)
            {
                return "no X window is current";
            }

            window = getX11Window(handle);
            X11Errors.Install(window, glXGetCurrentDrawable(), onDisplayLost);
            return window == 0 ? "the window has no X id" : null;
        }
        catch (Exception error) when (error is DllNotFoundException or EntryPointNotFoundException)
        {
            return "no X library: " + error.Message;
        }
    }

    public void Wake() => events.Wake();

    public bool TakeExposed() => events.TakeExposed();

    public void StopWaking() => events.Uninstall();

    public bool ShowsAtSize(int width, int height) => partialShow.WindowIs(width, height);

    public void ShowPart(int x, int y, int width, int height, int windowHeight) => partialShow.Show(x, y, width, height, windowHeight);

    public bool? IsViewable()
    {
        if (!IsAvailable || IsLost)
        {
            return null;
        }

        return Attributes() is { } attributes ? attributes.MapState == IsViewableState : null;
    }

    public (int Width, int Height)? Size()
    {
        if (!IsAvailable || IsLost)
        {
            return null;
        }

        return Attributes() is { } attributes ? (attributes.Width, attributes.Height) : null;
    }

    /// <summary>
    /// Read from the window's state itself: a manager that drops the state by deleting it is not
    /// heard by the window library, which then goes on thinking it maximised.
    /// </summary>
    public (bool Vertical, bool Horizontal)? Maximized()
    {
        if (!IsAvailable || IsLost)
        {
            return null;
        }

        nuint state = XInternAtom(display, "_NET_WM_STATE", 0);
        nuint vertical = XInternAtom(display, "_NET_WM_STATE_MAXIMIZED_VERT", 0);
        nuint horizontal = XInternAtom(display, "_NET_WM_STATE_MAXIMIZED_HORZ", 0);
        if (XGetWindowProperty(display, window, state, 0, 64, 0, AtomType, out _, out int format, out nuint count, out _, out IntPtr data) != 0)
        {
            return null;
        }

        (bool, bool) ways = (false, false);
        if (data != IntPtr.Zero)
        {
            if (format == 32)
            {
                // Format 32 comes as longs, whatever the size of a long.
                var atoms = new ReadOnlySpan<nuint>((void*)data, (int)count);
                ways = (atoms.Contains(vertical), atoms.Contains(horizontal));
            }

            _ = XFree(data);
        }

        return ways;
    }

    /// <summary>The felt, not the stale pixels of whatever was there.</summary>
    public void SetBackground(byte red, byte green, byte blue)
    {
        if (IsAvailable && !IsLost)
        {
            _ = XSetWindowBackground(display, window, (nuint)((red << 16) | (green << 8) | blue));
        }
    }

    private (int Width, int Height, int MapState)? Attributes()
    {
        // XWindowAttributes on 64-bit Linux: width and height at 8 and 12, map_state at 92, 136 bytes in all.
        byte* attributes = stackalloc byte[256];
        if (XGetWindowAttributes(display, window, attributes) == 0)
        {
            return null;
        }

        return (*(int*)(attributes + 8), *(int*)(attributes + 12), *(int*)(attributes + 92));
    }

    [LibraryImport(Gl)]
    private static partial IntPtr glXGetCurrentDisplay();

    [LibraryImport(Gl)]
    private static partial nuint glXGetCurrentDrawable();

    [LibraryImport(Xlib)]
    private static partial int XGetWindowAttributes(IntPtr display, nuint window, byte* attributes);

    [LibraryImport(Xlib, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport(Xlib)]
    private static partial int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete, nuint type, out nuint actualType, out int actualFormat, out nuint count, out nuint bytesAfter, out IntPtr data);

    [LibraryImport(Xlib)]
    private static partial int XFree(IntPtr data);

    [LibraryImport(Xlib)]
    private static partial int XSetWindowBackground(IntPtr display, nuint window, nuint pixel);
}

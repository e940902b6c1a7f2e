using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Threading;

namespace Klondike.Desktop.Linux;

/// <summary>
/// What the X server says of the game's window: whether it can be seen (a window manager unmaps a
/// window that is minimised or on another desktop), its size right now, and the errors that say it
/// or the display is gone. Xlib's default answer to those errors ends the process on the spot,
/// with nothing saved; here an error against the window marks it lost for the loop to answer, and a
/// lost display connection runs the game's last words before the process ends.
/// </summary>
public sealed unsafe partial class X11Window
{
    private const string Xlib = "libX11.so.6";
    private const string Gl = "libGL.so.1";
    private const int IsViewableState = 2;
    private const nuint AtomType = 4;

    // The errors that say a window or a drawing surface no longer exists.
    private const byte BadWindow = 3;
    private const byte BadDrawable = 9;

    // Xlib calls its handlers through unmanaged entries, which can reach only static state.
    private static nuint window;
    private static nuint glDrawable;
    private static int lost;
    private static int errorCode;
    private static int errorRequest;
    private static Action? displayLost;

    private IntPtr display;

    /// <summary>True once the window is known to the X server here; without it every question answers "as raylib says".</summary>
    public bool IsAvailable => display != IntPtr.Zero && window != 0;

    /// <summary>True once an X error said the window or its drawing surface is gone: it was destroyed under the game.</summary>
    public static bool IsLost => Volatile.Read(ref lost) == 1;

    /// <summary>The error that marked the window lost, for the log.</summary>
    public static string LostReason => FormattableString.Invariant($"X error {Volatile.Read(ref errorCode)} from request {Volatile.Read(ref errorRequest)}");

    /// <summary>
    /// Finds the window and puts the error handlers in place, on the main thread once the window is
    /// open; <paramref name="onDisplayLost"/> runs on the thread that found the connection gone,
    /// after which the process ends with code 0. Returns why not when it cannot.
    /// </summary>
    public string? Install(HookFunctions? functions, Action onDisplayLost)
    {
        if (!OperatingSystem.IsLinux())
        {
            return "the window is watched on X only";
        }

        if (functions == null)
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
            glDrawable = glXGetCurrentDrawable();
            displayLost = onDisplayLost;
            XSetErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&OnError);
            XSetIOErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&OnIOError);
            return window == 0 ? "the window has no X id" : null;
        }
        catch (Exception error) when (error is DllNotFoundException or EntryPointNotFoundException)
        {
            return "no X library: " + error.Message;
        }
    }

    /// <summary>
    /// True when the window is mapped with all its parents, so it can be seen; false while it is
    /// minimised or on another desktop; null when that cannot be asked.
    /// </summary>
    public bool? IsViewable()
    {
        if (!IsAvailable || IsLost)
        {
            return null;
        }

        return Attributes() is { } attributes ? attributes.MapState == IsViewableState : null;
    }

    /// <summary>The window's size as the X server has it right now, which raylib learns only at its next poll.</summary>
    public (int Width, int Height)? Size()
    {
        if (!IsAvailable || IsLost)
        {
            return null;
        }

        return Attributes() is { } attributes ? (attributes.Width, attributes.Height) : null;
    }

    /// <summary>
    /// What the X server paints into a part of the window that was uncovered or newly grown before
    /// the game's frame arrives: the felt, not the stale pixels of whatever was there.
    /// </summary>
    public void SetBackground(byte red, byte green, byte blue)
    {
        if (IsAvailable && !IsLost)
        {
            _ = XSetWindowBackground(display, window, (nuint)((red << 16) | (green << 8) | blue));
        }
    }

    /// <summary>
    /// Whether the window manager holds the window maximised up and down, and across; null when
    /// that cannot be asked. Read from the window's state itself: a manager that drops the state by
    /// deleting it is not heard by the window library, which then goes on thinking it maximised.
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

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnError(IntPtr display, IntPtr error)
    {
        // XErrorEvent on 64-bit Linux: resourceid at 16, error_code at 32, request_code at 33.
        nuint resource = *(nuint*)((byte*)error + 16);
        byte code = *((byte*)error + 32);
        if ((code == BadWindow || code == BadDrawable) && resource != 0 && (resource == window || resource == glDrawable))
        {
            Volatile.Write(ref errorCode, code);
            Volatile.Write(ref errorRequest, *((byte*)error + 33));
            Volatile.Write(ref lost, 1);
        }

        // Any other error is the window library's to handle; it is not worth ending the game for.
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnIOError(IntPtr display)
    {
        // Xlib ends the process when this returns, and no X call may be made from here: the game
        // saves what it can, then leaves on its own terms.
        Action? last = Interlocked.Exchange(ref displayLost, null);
        try
        {
            last?.Invoke();
        }
        catch (Exception error)
        {
            Console.Error.WriteLine("display lost: " + error.Message);
        }

        ExitNow(0);
        return 0;
    }

    [LibraryImport(Gl)]
    private static partial IntPtr glXGetCurrentDisplay();

    [LibraryImport(Gl)]
    private static partial nuint glXGetCurrentDrawable();

    [LibraryImport(Xlib)]
    private static partial IntPtr XSetErrorHandler(IntPtr handler);

    [LibraryImport(Xlib)]
    private static partial IntPtr XSetIOErrorHandler(IntPtr handler);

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

    [LibraryImport("libc", EntryPoint = "_exit")]
    private static partial void ExitNow(int status);
}

using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Threading;
using Raylib_cs;

namespace Klondike.Desktop.Windows;

/// <summary>
/// On Windows, the game's window procedure subclassed in front of the window library's own: it
/// sees every press and release of the primary button as the message arrives, with the pointer
/// position the message carries, notes when the window must be repainted, and lets a posted
/// empty message end raylib's wait for events from any thread. Every message is passed on.
/// </summary>
internal static unsafe class WindowsWindowHook
{
    // The window procedure is an unmanaged entry, which can reach only static state.
    private static IntPtr window;
    private static IntPtr previous;
    private static Queue<(bool Down, Vector2 Position)>? edges;
    private static int exposed;

    /// <summary>True once the procedure is in place.</summary>
    public static bool IsInstalled => previous != IntPtr.Zero;

    /// <summary>Subclasses the open window, once, on the main thread; returns why not when it cannot.</summary>
    public static string? Install()
    {
        if (IsInstalled)
        {
            return null;
        }

        IntPtr handle = (IntPtr)Raylib.GetWindowHandle();
        if (handle == IntPtr.Zero)
        {
            return "no window is open";
        }

        IntPtr procedure = (IntPtr)(delegate* unmanaged<IntPtr, uint, IntPtr, IntPtr, IntPtr>)&WindowProcedure;
        IntPtr before = WindowsNative.SetWindowLongPtrW(handle, WindowsNative.GWLP_WNDPROC, procedure);
        if (before == IntPtr.Zero)
        {
            return "the window's procedure could not be replaced (error " + Marshal.GetLastPInvokeError() + ")";
        }

        previous = before;
        window = handle;
        return null;
    }

    /// <summary>Where the button's edges go, oldest first; position in window pixels, top-left origin.</summary>
    public static void CatchButtons(Queue<(bool Down, Vector2 Position)> into) => edges = into;

    /// <summary>Ends a wait for events now; safe from any thread.</summary>
    public static void Wake()
    {
        IntPtr target = window;
        if (target != IntPtr.Zero)
        {
            WindowsNative.PostMessageW(target, WindowsNative.WM_NULL, IntPtr.Zero, IntPtr.Zero);
        }
    }

    /// <summary>True once after the window asked to be repainted.</summary>
    public static bool TakeExposed() => Interlocked.Exchange(ref exposed, 0) == 1;

    /// <summary>No more wake-ups: the window is about to close. The procedure stays until the window goes.</summary>
    public static void Uninstall() => window = IntPtr.Zero;

    [UnmanagedCallersOnly]
    private static IntPtr WindowProcedure(IntPtr handle, uint message, IntPtr wParam, IntPtr lParam)
    {
        try
        {
            switch (message)
            {
                case WindowsNative.WM_LBUTTONDOWN:
                case WindowsNative.WM_LBUTTONDBLCLK:
                    edges?.Enqueue((true, PositionOf(lParam)));
                    break;
                case WindowsNative.WM_LBUTTONUP:
                    edges?.Enqueue((false, PositionOf(lParam)));
                    break;
                case WindowsNative.WM_PAINT:
                    Interlocked.Exchange(ref exposed, 1);
                    break;
            }
        }
        catch (Exception error)
        {
            // Nothing may unwind into the window system.
            Console.Error.WriteLine("window procedure: " + error.Message);
        }

        return WindowsNative.CallWindowProcW(previous, handle, message, wParam, lParam);
    }

    /// <summary>The client position a mouse message carries: two signed 16-bit halves, x low.</summary>
    private static Vector2 PositionOf(IntPtr lParam)
    {
        long value = lParam;
        return new Vector2((short)(value & 0xFFFF), (short)((value >> 16) & 0xFFFF));
    }
}

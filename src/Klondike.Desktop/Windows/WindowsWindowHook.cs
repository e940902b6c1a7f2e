using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Threading;
using Klondike.Desktop.Host;
using Raylib_cs;

namespace Klondike.Desktop.Windows;

/// <summary>
/// On Windows, the game's window procedure subclassed in front of the window library's own: it
/// sees every press and release of the primary and secondary buttons as the message arrives, with the pointer
/// position the message carries, notes when the window must be repainted, lets a posted
/// empty message end raylib's wait for events from any thread, and holds the smallest size: it
/// answers the size-limits message, and where a window manager outside Windows (Wine's) has made
/// the window smaller still, it puts the window back to that size. Every message is passed on.
/// </summary>
internal static unsafe class WindowsWindowHook
{
    // The window procedure is an unmanaged entry, which can reach only static state.
    private static IntPtr window;
    private static IntPtr previous;
    private static Queue<ButtonEdge>? edges;
    private static int exposed;
    private static int smallestWidth;
    private static int smallestHeight;

    // Posted to the window by itself: its size was held up, which the system outside may not know yet.
    private const uint SizeHeld = WindowsNative.WM_APP + 0x4B;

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

    /// <summary>The smallest drawable size the window may take, in pixels; the window's frame comes on top.</summary>
    public static void KeepSmallest(int width, int height)
    {
        smallestWidth = width;
        smallestHeight = height;
    }

    /// <summary>Where the button's edges go, oldest first; position in window pixels, top-left origin.</summary>
    public static void CatchButtons(Queue<ButtonEdge> into) => edges = into;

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
                    edges?.Enqueue(new ButtonEdge(false, true, PositionOf(lParam)));
                    break;
                case WindowsNative.WM_LBUTTONUP:
                    edges?.Enqueue(new ButtonEdge(false, false, PositionOf(lParam)));
                    break;
                case WindowsNative.WM_RBUTTONDOWN:
                case WindowsNative.WM_RBUTTONDBLCLK:
                    edges?.Enqueue(new ButtonEdge(true, true, PositionOf(lParam)));
                    break;
                case WindowsNative.WM_RBUTTONUP:
                    edges?.Enqueue(new ButtonEdge(true, false, PositionOf(lParam)));
                    break;
                case WindowsNative.WM_PAINT:
                    Interlocked.Exchange(ref exposed, 1);
                    break;
                case WindowsNative.WM_GETMINMAXINFO:
                    IntPtr answer = WindowsNative.CallWindowProcW(previous, handle, message, wParam, lParam);
                    if (Smallest(handle) is (int width, int height))
                    {
                        // MINMAXINFO: reserved, largest size, largest position, then the smallest tracking size.
                        int* limits = (int*)lParam;
                        limits[6] = width;
                        limits[7] = height;
                    }

                    return answer;
                case WindowsNative.WM_WINDOWPOSCHANGING:
                    HoldSmallest(handle, lParam);
                    break;
                case SizeHeld:
                    PutBackToSmallest(handle);
                    return IntPtr.Zero;
            }
        }
        catch (Exception error)
        {
            // Nothing may unwind into the window system.
            Console.Error.WriteLine("window procedure: " + error.Message);
        }

        return WindowsNative.CallWindowProcW(previous, handle, message, wParam, lParam);
    }

    /// <summary>The smallest whole window, frame included, for the smallest drawable size; none when no size is kept.</summary>
    private static (int Width, int Height)? Smallest(IntPtr handle)
    {
        if (smallestWidth <= 0 || smallestHeight <= 0)
        {
            return null;
        }

        var rect = new WindowsNative.Rect { Right = smallestWidth, Bottom = smallestHeight };
        uint style = (uint)WindowsNative.GetWindowLongPtrW(handle, WindowsNative.GWL_STYLE);
        uint extended = (uint)WindowsNative.GetWindowLongPtrW(handle, WindowsNative.GWL_EXSTYLE);
        if (!WindowsNative.AdjustWindowRectEx(ref rect, style, false, extended))
        {
            return (smallestWidth, smallestHeight);
        }

        return (rect.Right - rect.Left, rect.Bottom - rect.Top);
    }

    // A size below the smallest is raised to it. Windows' own sizing never asks for one; a window
    // manager under Wine has already drawn it, so the window is sized again once this change is done.
    private static void HoldSmallest(IntPtr handle, IntPtr lParam)
    {
        // WINDOWPOS: two handles, x, y, cx, cy, flags.
        int* position = (int*)(lParam + 2 * IntPtr.Size);
        uint flags = (uint)position[4];
        if ((flags & WindowsNative.SWP_NOSIZE) != 0 || WindowsNative.IsIconic(handle) || WindowsNative.IsZoomed(handle) || Smallest(handle) is not (int width, int height))
        {
            return;
        }

        if (position[2] >= width && position[3] >= height)
        {
            return;
        }

        position[2] = Math.Max(position[2], width);
        position[3] = Math.Max(position[3], height);
        WindowsNative.PostMessageW(handle, SizeHeld, IntPtr.Zero, IntPtr.Zero);
    }

    private static void PutBackToSmallest(IntPtr handle)
    {
        if (!WindowsNative.GetWindowRect(handle, out WindowsNative.Rect rect) || Smallest(handle) is not (int width, int height))
        {
            return;
        }

        int currentWidth = Math.Max(rect.Right - rect.Left, width);
        int currentHeight = Math.Max(rect.Bottom - rect.Top, height);

        // A size one pixel off first: the same size again is no change to pass on to the window manager.
        uint flags = WindowsNative.SWP_NOMOVE | WindowsNative.SWP_NOZORDER | WindowsNative.SWP_NOACTIVATE;
        WindowsNative.SetWindowPos(handle, IntPtr.Zero, 0, 0, currentWidth + 1, currentHeight, flags);
        WindowsNative.SetWindowPos(handle, IntPtr.Zero, 0, 0, currentWidth, currentHeight, flags);
    }

    /// <summary>The client position a mouse message carries: two signed 16-bit halves, x low.</summary>
    private static Vector2 PositionOf(IntPtr lParam)
    {
        long value = lParam;
        return new Vector2((short)(value & 0xFFFF), (short)((value >> 16) & 0xFFFF));
    }
}

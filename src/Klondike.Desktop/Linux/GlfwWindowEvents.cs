using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Threading;

namespace Klondike.Desktop.Linux;

/// <summary>
/// The window library's wake-up and repaint signals, found inside raylib as the button hook finds
/// its callback: an empty event that ends raylib's wait for events from any thread, and the
/// window-refresh callback, which says the window's picture was lost (uncovered by another).
/// </summary>
public sealed unsafe class GlfwWindowEvents
{
    // The window library calls an unmanaged entry, which can reach only static state: the callback it chains to and the repaint it records.
    private static delegate* unmanaged[Cdecl]<IntPtr, void> previousRefresh;
    private static int exposed;

    private delegate* unmanaged[Cdecl]<void> postEmptyEvent;

    /// <summary>True once a wait for events can be ended on time.</summary>
    public bool CanWake => postEmptyEvent != null;

    /// <summary>True while a repaint is asked for and not yet taken.</summary>
    public bool IsExposed => Volatile.Read(ref exposed) == 1;

    /// <summary>Takes the functions and chains the refresh callback, on the main thread once the window is open; returns why not when it cannot.</summary>
    public string? Install(GlfwFunctions functions)
    {
        var getCurrentContext = (delegate* unmanaged[Cdecl]<IntPtr>)functions.GetCurrentContext;
        var setCallback = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)functions.SetWindowRefreshCallback;
        IntPtr window = getCurrentContext();
        if (window == IntPtr.Zero)
        {
            return "no window is open";
        }

        previousRefresh = (delegate* unmanaged[Cdecl]<IntPtr, void>)setCallback(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, void>)&OnRefresh);
        postEmptyEvent = (delegate* unmanaged[Cdecl]<void>)functions.PostEmptyEvent;
        return null;
    }

    /// <summary>Ends a wait for events now; safe from any thread.</summary>
    public void Wake()
    {
        if (postEmptyEvent != null)
        {
            postEmptyEvent();
        }
    }

    /// <summary>True once after the window asked to be repainted.</summary>
    public bool TakeExposed() => Interlocked.Exchange(ref exposed, 0) == 1;

    /// <summary>No more wake-ups: the window is about to close.</summary>
    public void Uninstall() => postEmptyEvent = null;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnRefresh(IntPtr window)
    {
        try
        {
            if (previousRefresh != null)
            {
                previousRefresh(window);
            }

            Interlocked.Exchange(ref exposed, 1);
        }
        catch (Exception error)
        {
            // Nothing may unwind into the native caller.
            Console.Error.WriteLine("window refresh hook: " + error.Message);
        }
    }
}

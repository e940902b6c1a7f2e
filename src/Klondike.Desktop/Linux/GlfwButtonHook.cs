using System;
using System.Collections.Generic;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Klondike.Desktop.Host;
using Raylib_cs;

namespace Klondike.Desktop.Linux;

/// <summary>
/// Sees every press and release of the primary and secondary mouse buttons as the window system delivers them.
/// raylib keeps only the button's state at each poll, so a press and release inside one poll
/// vanish; this hook is chained in front of raylib's own button callback inside its bundled
/// window library, records each edge with the pointer position, and passes the event on.
/// </summary>
public sealed unsafe class GlfwButtonHook
{
    private const int PrimaryButton = 0;
    private const int SecondaryButton = 1;
    private const int ReleaseAction = 0;
    private const int PressAction = 1;

    // The window library calls an unmanaged entry, which can reach only static state: the callback it chains to and the edges it records.
    private static readonly Queue<ButtonEdge> edges = new();
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> previous;

    /// <summary>True once the hook is in place.</summary>
    public bool IsInstalled { get; private set; }

    /// <summary>Edges seen since the last take, oldest first; position in window pixels, top-left origin.</summary>
    public Queue<ButtonEdge> Edges => edges;

    /// <summary>Chains the hook in front of raylib's callback, on the main thread after the window opened; returns why not when it cannot.</summary>
    public string? Install(GlfwFunctions functions)
    {
        var getCurrentContext = (delegate* unmanaged[Cdecl]<IntPtr>)functions.GetCurrentContext;
        var setCallback = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)functions.SetMouseButtonCallback;
        IntPtr window = getCurrentContext();
        if (window == IntPtr.Zero)
        {
            return "no window is open";
        }

        IntPtr raylibCallback = setCallback(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnMouseButton);
        if (raylibCallback != functions.RaylibCallback)
        {
            // Someone else's callback stood there; put it back and stay out of the way.
            setCallback(window, raylibCallback);
            return "the window's button callback is not raylib's";
        }

        previous = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)raylibCallback;
        IsInstalled = true;
        return null;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        try
        {
            // raylib updates its own state first, so the position read below is the event's.
            previous(window, button, action, mods);
            if ((button == PrimaryButton || button == SecondaryButton) && (action == PressAction || action == ReleaseAction))
            {
                edges.Enqueue(new ButtonEdge(button == SecondaryButton, action == PressAction, Raylib.GetMousePosition()));
            }
        }
        catch (Exception error)
        {
            // Nothing may unwind into the native caller.
            Console.Error.WriteLine("mouse button hook: " + error.Message);
        }
    }
}

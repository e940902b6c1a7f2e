using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Threading.Tasks;
using Klondike.Desktop.Linux;
using Klondike.Desktop.Windows;
using Raylib_cs;

namespace Klondike.Desktop.Host;

/// <summary>
/// Sees every press and release of the primary mouse button as the window system delivers it.
/// raylib keeps only the button's state at each poll, so a press and release inside one poll
/// vanish; this hook is chained in front of raylib's own button callback inside its bundled
/// window library, records each edge with the pointer position, and passes the event on.
/// </summary>
public sealed unsafe class MouseButtonHook
{
    private const int PrimaryButton = 0;
    private const int ReleaseAction = 0;
    private const int PressAction = 1;

    // The window library calls an unmanaged entry, which can reach only static state: the callback it chains to and the edges it records.
    private static readonly Queue<(bool Down, Vector2 Position)> edges = new();
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> previous;

    private readonly Task<(HookFunctions? Functions, string? Why)> located;

    private MouseButtonHook(Task<(HookFunctions? Functions, string? Why)> located)
    {
        this.located = located;
    }

    /// <summary>True once the hook is in place; without it the input falls back to raylib's state polling.</summary>
    public bool IsInstalled { get; private set; }

    /// <summary>The window library's functions once found, for the other hooks and the wait for events; none where they cannot be had.</summary>
    public HookFunctions? Functions { get; private set; }

    /// <summary>Edges seen since the last take, oldest first; position in window pixels, top-left origin.</summary>
    public Queue<(bool Down, Vector2 Position)> Edges => edges;

    /// <summary>
    /// Starts finding the window library's functions inside raylib's native library, which means
    /// reading its symbol table; done while the window opens, it costs the start-up nothing.
    /// </summary>
    public static MouseButtonHook Prepare() => new(Task.Run(Locate));

    /// <summary>Chains the hook in front of raylib's callback, on the main thread after the window opened; returns why not when it cannot.</summary>
    public string? Install()
    {
        if (OperatingSystem.IsWindows())
        {
            // Windows hands the button messages to the window's procedure, which the game can subclass.
            string? notThere = WindowsWindowHook.Install();
            if (notThere == null)
            {
                WindowsWindowHook.CatchButtons(edges);
                IsInstalled = true;
            }

            return notThere;
        }

        (HookFunctions? functions, string? why) = located.Result;
        if (functions == null)
        {
            return why;
        }

        Functions = functions;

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

    /// <summary>The addresses of the window library's functions, or why they cannot be had.</summary>
    private static (HookFunctions? Functions, string? Why) Locate()
    {
        if (!OperatingSystem.IsLinux())
        {
            return (null, "the window library's callbacks are reachable on Linux only");
        }

        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out IntPtr library))
        {
            return (null, "raylib's native library was not found");
        }

        IntPtr initWindow = NativeLibrary.GetExport(library, "InitWindow");
        IntPtr windowHandle = NativeLibrary.GetExport(library, "GetWindowHandle");
        string? path = MappedFile(initWindow);
        if (path == null)
        {
            return (null, "raylib's library file was not found in the process map");
        }

        var wanted = new HashSet<string>
        {
            "InitWindow", "GetWindowHandle", "glfwSetMouseButtonCallback", "glfwGetCurrentContext", "MouseButtonCallback",
            "glfwSetWindowRefreshCallback", "glfwWaitEventsTimeout", "glfwPostEmptyEvent", "glfwGetX11Window",
        };
        Dictionary<string, ulong> symbols = ElfSymbols.Find(path, wanted);
        if (symbols.Count != wanted.Count)
        {
            return (null, "raylib's library carries no symbol table for its window library");
        }

        // Two exported functions must agree on the load address before a local one is trusted.
        nint loadAddress = initWindow - (nint)symbols["InitWindow"];
        if (loadAddress + (nint)symbols["GetWindowHandle"] != windowHandle)
        {
            return (null, "raylib's symbol table does not match the loaded library");
        }

        var functions = new HookFunctions(
            loadAddress + (nint)symbols["glfwGetCurrentContext"],
            loadAddress + (nint)symbols["glfwSetMouseButtonCallback"],
            loadAddress + (nint)symbols["MouseButtonCallback"],
            loadAddress + (nint)symbols["glfwSetWindowRefreshCallback"],
            loadAddress + (nint)symbols["glfwWaitEventsTimeout"],
            loadAddress + (nint)symbols["glfwPostEmptyEvent"],
            loadAddress + (nint)symbols["glfwGetX11Window"]);
        return (functions, null);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        try
        {
            // raylib updates its own state first, so the position read below is the event's.
            previous(window, button, action, mods);
            if (button == PrimaryButton && (action == PressAction || action == ReleaseAction))
            {
                edges.Enqueue((action == PressAction, Raylib.GetMousePosition()));
            }
        }
        catch (Exception error)
        {
            // Nothing may unwind into the native caller.
            Console.Error.WriteLine("mouse button hook: " + error.Message);
        }
    }

    /// <summary>The file mapped at an address of this process.</summary>
    private static string? MappedFile(IntPtr address)
    {
        ulong at = (ulong)address;
        foreach (string line in File.ReadLines("/proc/self/maps"))
        {
            // "start-end perms offset dev inode path"
            string[] parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6)
            {
                continue;
            }

            string[] range = parts[0].Split('-');
            ulong start = Convert.ToUInt64(range[0], 16);
            ulong end = Convert.ToUInt64(range[1], 16);
            if (at >= start && at < end)
            {
                return parts[5].Trim();
            }
        }

        return null;
    }
}

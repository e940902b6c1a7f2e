using System;
using System.Collections.Generic;
using System.IO;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Klondike.Desktop.Linux;

/// <summary>Where the window library bundled inside raylib keeps its functions and raylib's own button callback in memory.</summary>
public sealed record GlfwFunctions(
    IntPtr GetCurrentContext,
    IntPtr SetMouseButtonCallback,
    IntPtr RaylibCallback,
    IntPtr SetWindowRefreshCallback,
    IntPtr WaitEventsTimeout,
    IntPtr PostEmptyEvent,
    IntPtr GetX11Window)
{
    /// <summary>
    /// The addresses of the functions, or why they cannot be had. They are local symbols of raylib's
    /// library, so its symbol table is read from the file; done while the window opens, it costs the
    /// start-up nothing.
    /// </summary>
    public static (GlfwFunctions? Functions, string? Why) Locate()
    {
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

        var functions = new GlfwFunctions(
            loadAddress + (nint)symbols["glfwGetCurrentContext"],
            loadAddress + (nint)symbols["glfwSetMouseButtonCallback"],
            loadAddress + (nint)symbols["MouseButtonCallback"],
            loadAddress + (nint)symbols["glfwSetWindowRefreshCallback"],
            loadAddress + (nint)symbols["glfwWaitEventsTimeout"],
            loadAddress + (nint)symbols["glfwPostEmptyEvent"],
            loadAddress + (nint)symbols["glfwGetX11Window"]);
        return (functions, null);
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

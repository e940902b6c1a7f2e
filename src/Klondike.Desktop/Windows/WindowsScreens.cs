using System;
using System.Collections.Generic;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Klondike.Engine.Hosting;

namespace Klondike.Desktop.Windows;

/// <summary>The monitors as Windows tells them before any window of the game is open, the primary one first.</summary>
internal static unsafe partial class WindowsScreens
{
    private const uint PrimaryMonitor = 1;

    /// <summary>Every monitor's rectangle on the desktop; none when Windows tells none.</summary>
    public static IReadOnlyList<ScreenArea>? Find()
    {
        var found = new List<ScreenArea>();
        GCHandle list = GCHandle.Alloc(found);
        try
        {
            if (EnumDisplayMonitors(IntPtr.Zero, IntPtr.Zero, &OnMonitor, GCHandle.ToIntPtr(list)) == 0)
            {
                return null;
            }
        }
        finally
        {
            list.Free();
        }

        return found.Count > 0 ? found : null;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvStdcall) })]
    private static int OnMonitor(IntPtr monitor, IntPtr context, WindowsNative.Rect* clip, IntPtr data)
    {
        var found = (List<ScreenArea>)GCHandle.FromIntPtr(data).Target!;
        var info = new MonitorInfo { Size = (uint)sizeof(MonitorInfo) };
        if (GetMonitorInfoW(monitor, ref info) != 0)
        {
            WindowsNative.Rect area = info.Monitor;
            var screen = new ScreenArea(area.Left, area.Top, area.Right - area.Left, area.Bottom - area.Top);
            found.Insert((info.Flags & PrimaryMonitor) != 0 ? 0 : found.Count, screen);
        }

        // Go on to the next monitor.
        return 1;
    }

    [LibraryImport("user32.dll", EntryPoint = "EnumDisplayMonitors")]
    private static partial int EnumDisplayMonitors(IntPtr deviceContext, IntPtr clip, delegate* unmanaged[Stdcall]<IntPtr, IntPtr, WindowsNative.Rect*, IntPtr, int> callback, IntPtr data);

    [LibraryImport("user32.dll", EntryPoint = "GetMonitorInfoW")]
    private static partial int GetMonitorInfoW(IntPtr monitor, ref MonitorInfo info);

    // MONITORINFO: its size, the monitor's rectangle, its work area, its flags.
    private struct MonitorInfo
    {
        public uint Size;
        public WindowsNative.Rect Monitor;
        public WindowsNative.Rect Work;
        public uint Flags;
    }
}

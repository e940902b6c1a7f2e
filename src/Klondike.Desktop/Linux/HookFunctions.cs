using System;

namespace Klondike.Desktop.Linux;

/// <summary>Where the window library's functions and raylib's own button callback are in memory.</summary>
public sealed record HookFunctions(
    IntPtr GetCurrentContext,
    IntPtr SetMouseButtonCallback,
    IntPtr RaylibCallback,
    IntPtr SetWindowRefreshCallback,
    IntPtr WaitEventsTimeout,
    IntPtr PostEmptyEvent,
    IntPtr GetX11Window);

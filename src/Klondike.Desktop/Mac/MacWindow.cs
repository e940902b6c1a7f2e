using System;
using System.Collections.Generic;
using Klondike.Desktop.Host;

namespace Klondike.Desktop.Mac;

/// <summary>The game's window on macOS, known through raylib alone: its button is polled, a still table looks at the frame rate, frames are shown whole.</summary>
public sealed class MacWindow : INativeWindow
{
    public bool CatchesButtons => false;

    public Queue<ButtonEdge> Edges { get; } = new();

    public bool CanWake => false;

    public bool IsExposed => false;

    public bool ShowsParts => false;

    public bool IsLost => false;

    public string LostReason => string.Empty;

    public string? CatchButtons() => "the window library's callbacks are reachable on Linux only";

    public string? CatchEvents() => "the window library's functions were not found";

    public string? FindPartialShow() => "partial showing is made for X on Linux only";

    public string? Watch(Action onDisplayLost) => "the window is watched on X only";

    public void Wake()
    {
        // Nothing waits for events here: the loop polls.
    }

    public bool TakeExposed() => false;

    public void StopWaking()
    {
        // No wake-up was ever set up.
    }

    public bool ShowsAtSize(int width, int height) => false;

    public void ShowPart(int x, int y, int width, int height, int windowHeight)
    {
        // Never asked: frames are shown whole here.
    }

    public bool? IsViewable() => null;

    public (int Width, int Height)? Size() => null;

    public (bool Vertical, bool Horizontal)? Maximized() => null;

    public void SetBackground(byte red, byte green, byte blue)
    {
        // Left to raylib.
    }
}

using System;
using System.Collections.Generic;
using Klondike.Desktop.Host;

namespace Klondike.Desktop.Windows;

/// <summary>
/// The game's window on Windows: its procedure, subclassed by <see cref="WindowsWindowHook"/>, sees
/// every button edge and repaint and lets a posted message end the wait for events. Frames are
/// shown whole, from a kept copy; the rest is as raylib tells it.
/// </summary>
public sealed class Win32Window : INativeWindow
{
    private readonly Queue<ButtonEdge> edges = new();
    private bool postsMessages;

    public bool CatchesButtons { get; private set; }

    public Queue<ButtonEdge> Edges => edges;

    public bool CanWake => postsMessages;

    // The procedure's repaints are taken with the frame's events, after the wait.
    public bool IsExposed => false;

    public bool ShowsParts => false;

    public bool IsLost => false;

    public string LostReason => string.Empty;

    public string? CatchButtons()
    {
        // Windows hands the button messages to the window's procedure, which the game can subclass.
        string? notThere = WindowsWindowHook.Install();
        if (notThere == null)
        {
            WindowsWindowHook.CatchButtons(edges);
            CatchesButtons = true;
        }

        return notThere;
    }

    public string? CatchEvents()
    {
        // A message posted to the window ends the wait, and its procedure sees the repaints.
        string? why = WindowsWindowHook.Install();
        postsMessages = why == null;
        return why;
    }

    public string? FindPartialShow() => "partial showing is made for X on Linux only";

    public string? Watch(Action onDisplayLost) => "the window is watched on X only";

    public void Wake()
    {
        if (postsMessages)
        {
            WindowsWindowHook.Wake();
        }
    }

    public bool TakeExposed() => postsMessages && WindowsWindowHook.TakeExposed();

    public void StopWaking()
    {
        if (postsMessages)
        {
            postsMessages = false;
            WindowsWindowHook.Uninstall();
        }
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
        // The kept frame is shown whole, so nothing of the window is ever left unpainted for long.
    }
}

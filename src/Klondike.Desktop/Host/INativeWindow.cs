using System;
using System.Collections.Generic;

namespace Klondike.Desktop.Host;

/// <summary>
/// The game's window as its own system has it, beyond what raylib tells: every press and release
/// of the two mouse buttons as it arrives, a wake-up of the wait for events from any thread, the
/// repaints it asks for, showing part of a frame, whether it can be seen, its size and maximised
/// state right now, and whether it or the display was lost under the game. Each system has its
/// own; where a part cannot be had, the backend falls back on raylib and the log says why.
/// </summary>
public interface INativeWindow
{
    /// <summary>Catches the button's edges, on the main thread once the window is open; returns why not when it cannot.</summary>
    string? CatchButtons();

    /// <summary>Takes the wake-up and the repaints, on the main thread once the window is open; returns why not when it cannot.</summary>
    string? CatchEvents();

    /// <summary>Looks for a way to show part of a frame, on the main thread once the window is open; returns why not when there is none.</summary>
    string? FindPartialShow();

    /// <summary>
    /// Watches for the window or the display going, on the main thread once the window is open;
    /// <paramref name="onDisplayLost"/> runs on the thread that found the display gone, after which
    /// the process ends with code 0. Returns why not when it cannot.
    /// </summary>
    string? Watch(Action onDisplayLost);

    /// <summary>True once every edge is caught; without it the input falls back to raylib's state polling.</summary>
    bool CatchesButtons { get; }

    /// <summary>Edges seen since the last take, oldest first; position in window pixels, top-left origin.</summary>
    Queue<ButtonEdge> Edges { get; }

    /// <summary>True once a wait for events can be ended on time; without it the game polls at the frame rate.</summary>
    bool CanWake { get; }

    /// <summary>Ends a wait for events now; safe from any thread.</summary>
    void Wake();

    /// <summary>True while a repaint is asked for and not yet taken.</summary>
    bool IsExposed { get; }

    /// <summary>True once after the window asked to be repainted.</summary>
    bool TakeExposed();

    /// <summary>No more wake-ups: the window is about to close.</summary>
    void StopWaking();

    /// <summary>True once the window's drawing can be shown a rectangle at a time.</summary>
    bool ShowsParts { get; }

    /// <summary>True when the surface shown has this size right now: a part shown must never reach past it.</summary>
    bool ShowsAtSize(int width, int height);

    /// <summary>Shows a rectangle of the back buffer, in window pixels from the top-left corner.</summary>
    void ShowPart(int x, int y, int width, int height, int windowHeight);

    /// <summary>True once the window is known to have been destroyed under the game.</summary>
    bool IsLost { get; }

    /// <summary>What marked the window lost, for the log.</summary>
    string LostReason { get; }

    /// <summary>True when the window can be seen; false while it is minimised or on another desktop; null when that cannot be asked.</summary>
    bool? IsViewable();

    /// <summary>The window's size as its system has it right now, which raylib learns only at its next poll; null when that cannot be asked.</summary>
    (int Width, int Height)? Size();

    /// <summary>Whether the window manager holds the window maximised up and down, and across; null when that cannot be asked.</summary>
    (bool Vertical, bool Horizontal)? Maximized();

    /// <summary>What the system paints into a part of the window uncovered or newly grown before the game's frame arrives.</summary>
    void SetBackground(byte red, byte green, byte blue);
}

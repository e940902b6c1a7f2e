using System;
using System.Collections.Generic;
using System.Numerics;
using Klondike.Engine.Hosting;
using Klondike.Engine.Storage;
using Raylib_cs;

namespace Klondike.Desktop.Host;

/// <summary>
/// Brings the window back where it was left and remembers where it is: the size and position it
/// has when not maximised, and whether it is maximised. The kept place is checked against the
/// screen before the window is opened, so the window never opens, nor is the card art painted,
/// at a size the screen cannot show.
/// </summary>
public sealed class WindowKeeper
{
    private readonly string dataDirectory;
    private readonly WindowPlace? kept;
    private readonly int defaultWidth;
    private readonly int defaultHeight;
    private readonly int minWidth;
    private readonly int minHeight;
    private WindowOpening? opening;
    private WindowPlace normal;
    private int trackedWidth;
    private int trackedHeight;
    private bool maximized;
    private bool maximizeSoon;

    public WindowKeeper(string dataDirectory, int defaultWidth, int defaultHeight, int minWidth, int minHeight)
    {
        this.dataDirectory = dataDirectory;
        this.defaultWidth = defaultWidth;
        this.defaultHeight = defaultHeight;
        this.minWidth = minWidth;
        this.minHeight = minHeight;
        kept = WindowPlace.Load(dataDirectory);
        normal = new WindowPlace(0, 0, defaultWidth, defaultHeight, false);
    }

    /// <summary>
    /// The size the window opens at: the kept one where it fits the screens told before the window
    /// opens, else the default fitted to the primary screen; the default where no screen was told.
    /// </summary>
    public (int Width, int Height) OpeningSize => opening is { } plan ? (plan.Width, plan.Height) : (defaultWidth, defaultHeight);

    /// <summary>The largest size the window may be drawn at: the screens' bounds, once they are known.</summary>
    public (int Width, int Height)? ScreenBounds { get; private set; }

    /// <summary>Decides the opening on the monitors the system tells before the window opens; without them it is decided once the window is open.</summary>
    public void Plan(IReadOnlyList<ScreenArea>? screens)
    {
        if (screens is { Count: > 0 })
        {
            opening = WindowOpening.Plan(kept, screens, defaultWidth, defaultHeight, minWidth, minHeight);
            ScreenBounds = WindowOpening.Bounds(screens);
        }
    }

    /// <summary>
    /// Puts the open window where the opening says; where no screen was told before it opened, the
    /// opening is decided now on the monitor raylib says the window is on, and the window sized to it.
    /// </summary>
    public void Place()
    {
        if (opening == null)
        {
            int monitor = Raylib.GetCurrentMonitor();
            int monitorWidth = Raylib.GetMonitorWidth(monitor);
            int monitorHeight = Raylib.GetMonitorHeight(monitor);
            if (monitorWidth <= 0 || monitorHeight <= 0)
            {
                return;
            }

            Vector2 origin = Raylib.GetMonitorPosition(monitor);
            Plan(new[] { new ScreenArea((int)origin.X, (int)origin.Y, monitorWidth, monitorHeight) });
            if (Raylib.GetScreenWidth() != opening!.Width || Raylib.GetScreenHeight() != opening.Height)
            {
                Raylib.SetWindowSize(opening.Width, opening.Height);
            }
        }

        WindowOpening plan = opening!;
        Raylib.SetWindowPosition(plan.X, plan.Y);
        normal = new WindowPlace(plan.X, plan.Y, plan.Width, plan.Height, false);
        trackedWidth = plan.Width;
        trackedHeight = plan.Height;

        // Asked at once, some window managers (fluxbox) would go back to another size on an unmaximise.
        maximizeSoon = plan.Maximized;
    }

    /// <summary>Tells the log, once it exists, why the window did not open where it was left.</summary>
    public void TellWhy(GameLog log)
    {
        if (opening?.Why is string why)
        {
            log.Line(why);
        }
        else if (kept == null)
        {
            // Read again for its reason: a file that is there but does not read says why.
            WindowPlace.Load(dataDirectory, log);
        }
    }

    /// <summary>Notes the window's place once a frame; the window system is asked only when the size changed.</summary>
    public void Track(INativeWindow window)
    {
        if (maximizeSoon)
        {
            // The window has been shown and placed by now: the manager keeps its size for the way back.
            maximizeSoon = false;
            Raylib.MaximizeWindow();
            return;
        }

        int width = Raylib.GetScreenWidth();
        int height = Raylib.GetScreenHeight();
        if (width <= 0 || height <= 0 || (width == trackedWidth && height == trackedHeight) || Raylib.IsWindowMinimized())
        {
            return;
        }

        trackedWidth = width;
        trackedHeight = height;

        // A manager may maximise one way first: that size is no normal size either.
        (bool vertical, bool horizontal) = window.Maximized() ?? (Raylib.IsWindowMaximized(), Raylib.IsWindowMaximized());
        maximized = vertical && horizontal;
        if (!vertical && !horizontal)
        {
            Vector2 at = Raylib.GetWindowPosition();
            normal = new WindowPlace((int)at.X, (int)at.Y, width, height, false);
        }
    }

    /// <summary>
    /// Writes the place, which also puts a refused file right. With the window still there its place
    /// is read anew, its size from the X server where it can be, as raylib learns of a resize only at
    /// its next poll; else the last place noted is kept.
    /// </summary>
    public void Save(DataFiles files, INativeWindow? window)
    {
        if (window != null)
        {
            (bool vertical, bool horizontal) = window.Maximized() ?? (Raylib.IsWindowMaximized(), Raylib.IsWindowMaximized());
            maximized = vertical && horizontal;
            if (!vertical && !horizontal && !Raylib.IsWindowMinimized())
            {
                Vector2 at = Raylib.GetWindowPosition();
                (int width, int height) = window.Size() ?? (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                normal = new WindowPlace((int)at.X, (int)at.Y, Math.Max(1, width), Math.Max(1, height), false);
            }
        }

        (normal with { Maximized = maximized }).Save(dataDirectory, files);
    }
}

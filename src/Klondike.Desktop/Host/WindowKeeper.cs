using System;
using System.Numerics;
using Klondike.Engine.Hosting;
using Klondike.Engine.Storage;
using Raylib_cs;

namespace Klondike.Desktop.Host;

/// <summary>
/// Brings the window back where it was left and remembers where it is: the size and position it
/// has when not maximised, and whether it is maximised.
/// </summary>
public sealed class WindowKeeper
{
    private readonly string dataDirectory;
    private readonly WindowPlace? kept;
    private WindowPlace normal;
    private int trackedWidth;
    private int trackedHeight;
    private bool maximized;
    private bool maximizeSoon;
    private string? dropped;

    public WindowKeeper(string dataDirectory, int defaultWidth, int defaultHeight)
    {
        this.dataDirectory = dataDirectory;
        kept = WindowPlace.Load(dataDirectory);
        normal = new WindowPlace(0, 0, defaultWidth, defaultHeight, false);
    }

    /// <summary>The size the window opens at: the kept one, which is checked against the screen once the window is open.</summary>
    public (int Width, int Height) OpeningSize => kept is { } place ? (place.Width, place.Height) : (normal.Width, normal.Height);

    /// <summary>
    /// Puts the open window at the kept place, moved onto the monitor it opened on; true when it
    /// did. A place whose size no longer fits the monitor is dropped for the default.
    /// </summary>
    public bool Restore(int minWidth, int minHeight)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int monitorWidth = Raylib.GetMonitorWidth(monitor);
        int monitorHeight = Raylib.GetMonitorHeight(monitor);
        Vector2 origin = Raylib.GetMonitorPosition(monitor);
        WindowPlace? place = monitorWidth > 0 && monitorHeight > 0
            ? kept?.FittedTo((int)origin.X, (int)origin.Y, monitorWidth, monitorHeight, minWidth, minHeight)
            : null;
        if (place == null)
        {
            if (kept != null)
            {
                dropped = FormattableString.Invariant($"The window's kept size {kept.Width}x{kept.Height} does not fit the screen now; it opens at its default size");
                Raylib.SetWindowSize(normal.Width, normal.Height);
            }

            return false;
        }

        Raylib.SetWindowPosition(place.X, place.Y);
        normal = place with { Maximized = false };
        trackedWidth = place.Width;
        trackedHeight = place.Height;

        // Asked at once, some window managers (fluxbox) would go back to another size on an unmaximise.
        maximizeSoon = place.Maximized;
        return true;
    }

    /// <summary>Tells the log, once it exists, why the window did not open where it was left.</summary>
    public void TellWhy(GameLog log)
    {
        if (dropped != null)
        {
            log.Line(dropped);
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
    /// Writes the place. With the window still there its place is read anew, its size from the X
    /// server where it can be, as raylib learns of a resize only at its next poll; else the last
    /// place noted is kept.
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

using System;
using System.Numerics;
using Klondike.Platform.Hosting;
using Klondike.Platform.Storage;
using Raylib_cs;

namespace Klondike.Desktop;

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
                Raylib.SetWindowSize(normal.Width, normal.Height);
            }

            return false;
        }

        Raylib.SetWindowPosition(place.X, place.Y);
        normal = place with { Maximized = false };
        trackedWidth = place.Width;
        trackedHeight = place.Height;
        if (place.Maximized)
        {
            Raylib.MaximizeWindow();
        }

        return true;
    }

    /// <summary>Notes the window's place once a frame while it is neither maximised nor minimised; the position is asked only when the size changed.</summary>
    public void Track()
    {
        maximized = Raylib.IsWindowMaximized();
        if (maximized || Raylib.IsWindowMinimized())
        {
            return;
        }

        int width = Raylib.GetScreenWidth();
        int height = Raylib.GetScreenHeight();
        if (width <= 0 || height <= 0 || (width == trackedWidth && height == trackedHeight))
        {
            return;
        }

        trackedWidth = width;
        trackedHeight = height;
        Vector2 at = Raylib.GetWindowPosition();
        normal = new WindowPlace((int)at.X, (int)at.Y, width, height, false);
    }

    /// <summary>Writes the place; with the window still there its position is read anew, else the last one noted is kept.</summary>
    public void Save(DataFiles files, bool windowThere)
    {
        if (windowThere)
        {
            maximized = Raylib.IsWindowMaximized();
            if (!maximized && !Raylib.IsWindowMinimized())
            {
                Vector2 at = Raylib.GetWindowPosition();
                normal = new WindowPlace((int)at.X, (int)at.Y, Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()), false);
            }
        }

        (normal with { Maximized = maximized }).Save(dataDirectory, files);
    }
}

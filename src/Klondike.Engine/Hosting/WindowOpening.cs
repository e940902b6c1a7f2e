using System;
using System.Collections.Generic;
using System.Globalization;

namespace Klondike.Engine.Hosting;

/// <summary>
/// Where and how large the window opens, decided before it is opened or anything is painted at its
/// size: the kept place when it fits the screen it lies on, else the default size in the middle of
/// that screen, with the line that says why. Either way it is maximised when it was left so.
/// </summary>
public sealed record WindowOpening(int X, int Y, int Width, int Height, bool Maximized, string? Why)
{
    /// <summary>Of the default size, how much of the screen it may take at most: room for panels and a title bar.</summary>
    private const float WidestShare = 0.9f;

    private const float TallestShare = 0.85f;

    /// <summary>
    /// The opening for the kept place (none when there is no file) on the screens given (the first
    /// the primary one, which takes a window that lies on none), with the default size, shrunk to a
    /// small screen down to the smallest playable size, and never larger than the screen it opens on.
    /// </summary>
    public static WindowOpening Plan(WindowPlace? kept, IReadOnlyList<ScreenArea> screens, int defaultWidth, int defaultHeight, int minWidth, int minHeight)
    {
        ScreenArea screen = kept == null ? screens[0] : ScreenOf(kept, screens);
        string? why = null;
        if (kept != null)
        {
            if (kept.FittedTo(screen.X, screen.Y, screen.Width, screen.Height, minWidth, minHeight) is WindowPlace fitted)
            {
                return new WindowOpening(fitted.X, fitted.Y, fitted.Width, fitted.Height, kept.Maximized, null);
            }

            string size = Number(kept.Width) + "x" + Number(kept.Height);
            why = kept.Width < minWidth || kept.Height < minHeight
                ? "The window's kept size " + size + " is below the smallest, " + Number(minWidth) + "x" + Number(minHeight) + "; it opens at its default size in the middle of the screen"
                : "The window's kept size " + size + " does not fit the screen, " + Number(screen.Width) + "x" + Number(screen.Height) + "; it opens at its default size in the middle of it";
        }

        (int width, int height) = DefaultSize(screen, defaultWidth, defaultHeight, minWidth, minHeight);
        return new WindowOpening(screen.X + (screen.Width - width) / 2, screen.Y + (screen.Height - height) / 2, width, height, kept?.Maximized ?? false, why);
    }

    /// <summary>The screens' bounding box: no window is drawn larger than this.</summary>
    public static (int Width, int Height) Bounds(IReadOnlyList<ScreenArea> screens)
    {
        long left = long.MaxValue;
        long top = long.MaxValue;
        long right = long.MinValue;
        long bottom = long.MinValue;
        foreach (ScreenArea screen in screens)
        {
            left = Math.Min(left, screen.X);
            top = Math.Min(top, screen.Y);
            right = Math.Max(right, screen.X + (long)screen.Width);
            bottom = Math.Max(bottom, screen.Y + (long)screen.Height);
        }

        return ((int)Math.Min(int.MaxValue, right - left), (int)Math.Min(int.MaxValue, bottom - top));
    }

    // The screen the window's middle lies on; else the one it covers most; else the primary one.
    private static ScreenArea ScreenOf(WindowPlace kept, IReadOnlyList<ScreenArea> screens)
    {
        long middleX = kept.X + (long)kept.Width / 2;
        long middleY = kept.Y + (long)kept.Height / 2;
        ScreenArea best = screens[0];
        long most = 0;
        foreach (ScreenArea screen in screens)
        {
            if (screen.Overlap(middleX, middleY, 1, 1) > 0)
            {
                return screen;
            }

            long overlap = screen.Overlap(kept.X, kept.Y, kept.Width, kept.Height);
            if (overlap > most)
            {
                most = overlap;
                best = screen;
            }
        }

        return best;
    }

    // The default keeps its shape on a small screen, down to the smallest size, and never passes the screen.
    private static (int Width, int Height) DefaultSize(ScreenArea screen, int defaultWidth, int defaultHeight, int minWidth, int minHeight)
    {
        float fit = Math.Min(1f, Math.Min(screen.Width * WidestShare / defaultWidth, screen.Height * TallestShare / defaultHeight));
        int width = Math.Max(minWidth, (int)(defaultWidth * fit));
        int height = Math.Max(minHeight, (int)(defaultHeight * fit));
        return (Math.Min(width, screen.Width), Math.Min(height, screen.Height));
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}

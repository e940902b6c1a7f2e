using System;
using System.Numerics;
using Klondike.Engine.Hosting;
using Raylib_cs;

namespace Klondike.Desktop.Host;

/// <summary>
/// The window's drawable size as the game sees it. During a live resize the last settled size
/// stays in force until a new size has held for a moment, so the table is laid out once; a
/// minimised window is no new size. Until then the frame is letterboxed into the window. The game
/// never draws at more than the screen's size: a window grown past it (where no window manager
/// holds it) is asked back to the screen's size, and meanwhile the frame is drawn at that size.
/// </summary>
public sealed class RaylibScreen : IScreen
{
    /// <summary>How long a new window size must hold before the game takes it.</summary>
    public const double SETTLE_SECONDS = 0.15;

    private readonly StopwatchClock clock;
    private readonly INativeWindow window;
    private readonly int largestWidth;
    private readonly int largestHeight;
    private bool shrinkAsked;
    private int candidateWidth;
    private int candidateHeight;
    private double candidateSince;

    public RaylibScreen(StopwatchClock clock, INativeWindow window, (int Width, int Height)? largest = null)
    {
        this.clock = clock;
        this.window = window;
        (largestWidth, largestHeight) = largest ?? (int.MaxValue, int.MaxValue);
        Width = Math.Clamp(Raylib.GetScreenWidth(), 1, largestWidth);
        Height = Math.Clamp(Raylib.GetScreenHeight(), 1, largestHeight);
        candidateWidth = Width;
        candidateHeight = Height;
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Minimised, hidden, or unmapped by the window manager on another desktop, as last polled.</summary>
    public bool Hidden { get; private set; }

    /// <summary>The window's size right now, which may differ from the settled one while it is resized.</summary>
    public int LiveWidth => Raylib.GetScreenWidth();

    public int LiveHeight => Raylib.GetScreenHeight();

    /// <summary>When a new window size will have held long enough to be taken; infinity when none is waiting.</summary>
    public double SettlesAt => candidateWidth != Width || candidateHeight != Height ? candidateSince + SETTLE_SECONDS : double.PositiveInfinity;

    /// <summary>True while the window shows the settled frame scaled into a different size.</summary>
    public bool IsLetterboxed => LiveWidth > 0 && LiveHeight > 0 && (LiveWidth != Width || LiveHeight != Height);

    /// <summary>Where the settled frame lies in the window: aspect kept, centred.</summary>
    public (Vector2 Offset, float Scale) FrameInWindow()
    {
        float scale = MathF.Min((float)LiveWidth / Width, (float)LiveHeight / Height);
        var offset = new Vector2((LiveWidth - Width * scale) * 0.5f, (LiveHeight - Height * scale) * 0.5f);
        return (offset, scale);
    }

    /// <summary>A window pixel (top-left origin) as a pixel of the settled frame (top-left origin).</summary>
    public Vector2 WindowToFrame(Vector2 window)
    {
        if (!IsLetterboxed)
        {
            return window;
        }

        (Vector2 offset, float scale) = FrameInWindow();
        return (window - offset) / scale;
    }

    /// <summary>Looks at the window once a frame, after its events were handled.</summary>
    public void Poll()
    {
        int width = LiveWidth;
        int height = LiveHeight;
        Hidden = Raylib.IsWindowMinimized() || Raylib.IsWindowHidden() || window.IsViewable() == false;
        if (width <= 0 || height <= 0 || Hidden)
        {
            return;
        }

        if (width > largestWidth || height > largestHeight)
        {
            width = Math.Min(width, largestWidth);
            height = Math.Min(height, largestHeight);
            if (!shrinkAsked)
            {
                shrinkAsked = true;
                Raylib.SetWindowSize(width, height);
            }
        }
        else
        {
            shrinkAsked = false;
        }

        double now = clock.Seconds;
        if (width != candidateWidth || height != candidateHeight)
        {
            candidateWidth = width;
            candidateHeight = height;
            candidateSince = now;
            return;
        }

        if ((width != Width || height != Height) && now - candidateSince >= SETTLE_SECONDS)
        {
            Width = width;
            Height = height;
        }
    }
}

using System;
using System.Numerics;
using Klondike.Engine.Hosting;
using Raylib_cs;

namespace Klondike.Desktop.Host;

/// <summary>
/// The window's drawable size as the game sees it. During a live resize the last settled size
/// stays in force until a new size has held for a moment, so the table is laid out once; a
/// minimised window is no new size. The frames are drawn at the size the game laid them out for,
/// letterboxed into a window of any other size until the game has laid them out anew. The game
/// never lays out or draws at more than the screen's size: a window grown past it (where no window
/// manager holds it) is asked back to the screen's size, and meanwhile the game keeps to that size.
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
        FrameWidth = Width;
        FrameHeight = Height;
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>The size the game draws its frames at, which it laid them out for.</summary>
    public int FrameWidth { get; private set; }

    public int FrameHeight { get; private set; }

    /// <summary>Minimised, hidden, or unmapped by the window manager on another desktop, as last polled.</summary>
    public bool Hidden { get; private set; }

    /// <summary>The window's size right now, which may differ from the settled one while it is resized.</summary>
    public int LiveWidth => Raylib.GetScreenWidth();

    public int LiveHeight => Raylib.GetScreenHeight();

    /// <summary>When a new window size will have held long enough to be taken; infinity when none is waiting.</summary>
    public double SettlesAt => candidateWidth != Width || candidateHeight != Height ? candidateSince + SETTLE_SECONDS : double.PositiveInfinity;

    /// <summary>True while the window shows the game's frame scaled into a different size.</summary>
    public bool IsLetterboxed => LiveWidth > 0 && LiveHeight > 0 && (LiveWidth != FrameWidth || LiveHeight != FrameHeight);

    public void FramesAt(int width, int height)
    {
        FrameWidth = Math.Max(1, width);
        FrameHeight = Math.Max(1, height);
    }

    /// <summary>Where the game's frame lies in the window: aspect kept, centred.</summary>
    public (Vector2 Offset, float Scale) FrameInWindow()
    {
        float scale = MathF.Min((float)LiveWidth / FrameWidth, (float)LiveHeight / FrameHeight);
        var offset = new Vector2((LiveWidth - FrameWidth * scale) * 0.5f, (LiveHeight - FrameHeight * scale) * 0.5f);
        return (offset, scale);
    }

    /// <summary>A window pixel (top-left origin) as a pixel of the game's frame (top-left origin).</summary>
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

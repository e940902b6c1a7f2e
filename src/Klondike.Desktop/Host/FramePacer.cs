using System;
using System.Threading;
using Klondike.Desktop.Rendering;
using Klondike.Engine.Hosting;
using Raylib_cs;

namespace Klondike.Desktop.Host;

/// <summary>
/// Between two frames: while something moves, the next frame follows at the frame rate; on a
/// still table the game sleeps in the window system's wait for events, which input ends at once
/// and a timer ends when the next moment is due (a task's seconds, the clock's next second, the
/// settling of a resize). The window's events are taken exactly once per frame.
/// </summary>
public sealed class FramePacer : IDisposable
{
    /// <summary>The shortest time from one drawn frame's start to the next one's.</summary>
    public const double FRAME_SECONDS = 1.0 / 60.0;

    /// <summary>
    /// The shortest time after a frame that drew nothing: the frame after a click, which shows
    /// what the click started, need not wait out a whole frame, yet nothing spins.
    /// </summary>
    public const double SHORTEST_GAP = 1.0 / 240.0;

    private readonly StopwatchClock clock;
    private readonly RaylibScreen screen;
    private readonly INativeWindow window;
    private readonly RaylibRenderer renderer;
    private readonly Timer alarm;
    private int liveWidth;
    private int liveHeight;
    private double lastDrawn = double.NegativeInfinity;

    public FramePacer(StopwatchClock clock, RaylibScreen screen, INativeWindow window, RaylibRenderer renderer)
    {
        this.clock = clock;
        this.screen = screen;
        this.window = window;
        this.renderer = renderer;
        alarm = new Timer(_ => window.Wake());
        liveWidth = screen.LiveWidth;
        liveHeight = screen.LiveHeight;
    }

    /// <summary>Waits as the frame's plan allows, takes the window's events, and tells the host when its picture was lost.</summary>
    public void AwaitNextFrame(GameHost host)
    {
        FramePlan plan = host.Plan;
        double start = host.Time;
        if (plan.Drawn)
        {
            lastDrawn = start;
        }

        double slot = Math.Max(lastDrawn + FRAME_SECONDS, start + SHORTEST_GAP);
        double due = Math.Min(start + plan.Wait, screen.SettlesAt);

        // A repaint asked for during the last frame's own poll, or a frame that could not be shown,
        // is answered in the next frame, not after the next event.
        bool redrawAtOnce = renderer.TakeUnshown() || window.IsExposed;
        if (redrawAtOnce || due <= slot || !window.CanWake)
        {
            SleepUntil(slot);
            Raylib.PollInputEvents();
        }
        else
        {
            WaitForEvents(due);

            // Input that ends the wait at once still waits for the frame rate: a fast mouse never draws faster.
            SleepUntil(slot);
        }

        screen.Poll();
        bool exposed = window.TakeExposed();
        if (exposed || redrawAtOnce || screen.LiveWidth != liveWidth || screen.LiveHeight != liveHeight)
        {
            liveWidth = screen.LiveWidth;
            liveHeight = screen.LiveHeight;
            host.Invalidate();
        }
    }

    public void Dispose() => alarm.Dispose();

    /// <summary>raylib's own poll, made to wait for events; the alarm ends the wait at the due moment.</summary>
    private void WaitForEvents(double due)
    {
        if (!double.IsPositiveInfinity(due))
        {
            double left = Math.Max(0.001, due - clock.Seconds);
            alarm.Change(TimeSpan.FromSeconds(Math.Min(left, int.MaxValue / 1000.0)), Timeout.InfiniteTimeSpan);
        }

        Raylib.EnableEventWaiting();
        Raylib.PollInputEvents();
        Raylib.DisableEventWaiting();
        alarm.Change(Timeout.Infinite, Timeout.Infinite);
    }

    private void SleepUntil(double moment)
    {
        double left = moment - clock.Seconds;
        if (left > 0)
        {
            Thread.Sleep(TimeSpan.FromSeconds(left));
        }
    }
}

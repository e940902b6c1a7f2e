using System;
using System.Collections.Generic;
using System.Globalization;
using Klondike.Config;
using Klondike.Engine.Drawing;
using Klondike.Engine.Hosting;
using Klondike.Tests.Support;
using Xunit;

namespace Klondike.Tests.Engine.Hosting;

/// <summary>A window the player cannot see: the clock stands, and the window shown again gets a whole frame.</summary>
public class HiddenWindowTests
{
    public enum Loss
    {
        Exposed,
        ShownAgain,
    }

    // An invalidated window holds nothing to draw over: the renderer is given no frame to draw the difference from.
    [Theory]
    [InlineData(Loss.Exposed)]
    [InlineData(Loss.ShownAgain)]
    public void TheFrameAfterTheWindowsPictureWasLostIsDrawnWhole(Loss loss)
    {
        var renderer = new PreviousWatch();
        using Table table = Table.Start(renderer: renderer);
        table.Lay("c0:9C c1:8H s:-2D,-3S");
        table.Settle();
        table.Commands.PauseGame();
        table.Host.Step(2);

        // A change on a drawn table is drawn as a difference from the last frame.
        table.Commands.ResumeGame();
        table.Host.Advance(1.01f);
        Assert.NotEmpty(renderer.Previous);
        Assert.NotNull(renderer.Previous[^1]);
        table.Commands.PauseGame();
        table.Host.Step(2);
        int drawn = renderer.Previous.Count;

        if (loss == Loss.Exposed)
        {
            table.Host.Invalidate();
        }
        else
        {
            table.Host.FixedScreen.Hidden = true;
            table.Host.Step(30);
            table.Host.FixedScreen.Hidden = false;
        }

        table.Host.Step();
        Assert.True(table.Host.Plan.Drawn, "the frame after the loss was not drawn");
        Assert.Null(renderer.Previous[^1]);
        Assert.True(renderer.Previous.Count > drawn);

        // The whole frame is drawn once; the still table after it waits again.
        int whole = renderer.Previous.Count;
        table.Host.Step(10);
        Assert.Equal(whole, renderer.Previous.Count);
    }

    [Fact]
    public void TheClockAndThePlayedTimeStandStillWhileTheWindowIsHiddenAndGoOnWithoutAJump()
    {
        using Table table = Table.Start();
        table.FinishDeal();
        table.Host.Advance(2f);
        float clock = table.GameTime;
        float played = table.Host.Preferences.GetFloat(PrefKeys.TOTAL_TIME);
        Assert.True(played > 0f, "no played time was counted before the window was hidden");

        table.Host.FixedScreen.Hidden = true;
        table.Host.Advance(10f);
        Assert.Equal(clock, table.GameTime, 3);
        Assert.Equal(played, table.Host.Preferences.GetFloat(PrefKeys.TOTAL_TIME), 3);

        // Shown again after one long wait, as a real window is: that wait is not play either.
        table.Host.FixedScreen.Hidden = false;
        table.Host.Clock.Advance(30f);
        table.Host.Step();
        table.Host.Advance(3f);
        Assert.InRange(table.GameTime - clock, 3f - 0.05f, 3f + 0.05f);
        Assert.InRange(table.Host.Preferences.GetFloat(PrefKeys.TOTAL_TIME) - played, 2f - 0.05f, 3f + 0.05f);
    }

    /// <summary>
    /// A window given back by its manager with the pointer away from it hears nothing more: the
    /// frames after its return are only those the host's plan asks for. The return frame stops the
    /// clock for the time away, so it must not be the last before a wait for input.
    /// </summary>
    [Fact]
    public void AWindowShownAgainWithNoInputRunsItsClockOnAsThePlanAlone()
    {
        using Table table = Table.Start(renderer: new FrameRecorder());
        table.FinishDeal();
        table.Host.Advance(1.5f);

        table.Host.FixedScreen.Hidden = true;
        table.Host.Advance(5f);
        string clock = table.Clock;
        table.Host.FixedScreen.Hidden = false;
        table.Host.Clock.Advance(3f);
        table.Host.Step();

        // Only what the plan asks for from here: a wait that has no end is a frozen picture.
        float shown = 0f;
        while (shown < 3f)
        {
            FramePlan plan = table.Host.Plan;
            Assert.False(plan.WaitsForInput, $"the table stood still waiting for input {shown:0.00} s after the window came back, its clock at {table.Clock}");
            float step = Math.Max(plan.Wait, HeadlessHost.FRAME_STEP);
            table.Host.Clock.Advance(step);
            table.Host.RunFrame();
            shown += step;
        }

        Assert.NotEqual(clock, table.Clock);
        Assert.InRange(Seconds(table.Clock) - Seconds(clock), 2, 4);
    }

    [Fact]
    public void AnUnfocusedOrCoveredWindowIsNotHiddenAndItsClockRuns()
    {
        using Table table = Table.Start();
        table.FinishDeal();
        float clock = table.GameTime;

        // The backend says "hidden" only for a minimised window or one on another desktop.
        table.Host.FixedScreen.Hidden = false;
        table.Host.Advance(2f);
        Assert.InRange(table.GameTime - clock, 2f - 0.05f, 2f + 0.05f);
        Assert.False(table.Host.WindowHidden);
    }

    private static int Seconds(string clock) => int.Parse(clock[..2], CultureInfo.InvariantCulture) * 60 + int.Parse(clock[3..], CultureInfo.InvariantCulture);

    /// <summary>Notes, for every frame it is given, the frame it may draw the difference from.</summary>
    private sealed class PreviousWatch : IRenderer
    {
        public List<DrawList?> Previous { get; } = new();

        public void Render(DrawList frame, DrawList? previous) => Previous.Add(previous);
    }
}

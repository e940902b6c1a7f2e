using System.Collections.Generic;
using Klondike.Config;
using Klondike.Engine.Drawing;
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

    /// <summary>Notes, for every frame it is given, the frame it may draw the difference from.</summary>
    private sealed class PreviousWatch : IRenderer
    {
        public List<DrawList?> Previous { get; } = new();

        public void Render(DrawList frame, DrawList? previous) => Previous.Add(previous);
    }
}

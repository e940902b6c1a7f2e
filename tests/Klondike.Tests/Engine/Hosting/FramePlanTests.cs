using System;
using System.Collections.Generic;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Klondike.Game;
using Klondike.Engine.Hosting;
using Klondike.Engine.Net;
using Klondike.Engine.Tasks;
using Klondike.Tests.Support;
using Xunit;

namespace Klondike.Tests.Engine.Hosting;

/// <summary>What the host decides after each frame: draw it or not, and how long the window may sleep.</summary>
public class FramePlanTests
{
    public enum HostState
    {
        Still,
        GlideRunning,
        TaskWaitingTwoSeconds,
        ClockRunning,
        PressOnTheStock,
        Exposed,
        WaitingForAnAnswer,
    }

    /// <summary>The frame after each state was set up on a dealt, settled table.</summary>
    [Theory]
    [InlineData(HostState.Still, false, "forever")]
    [InlineData(HostState.GlideRunning, true, "none")]
    [InlineData(HostState.TaskWaitingTwoSeconds, false, "2 s")]
    [InlineData(HostState.ClockRunning, false, "next second")]
    [InlineData(HostState.PressOnTheStock, true, "none")]
    [InlineData(HostState.Exposed, true, "forever")]
    [InlineData(HostState.WaitingForAnAnswer, false, "forever")]
    public void EachStateOfTheHostDecidesDrawingAndWaiting(HostState state, bool drawn, string wait)
    {
        var recorder = new FrameRecorder();
        var silent = new TcpListener(IPAddress.Loopback, 0);
        using Table table = Table.Start(renderer: recorder);
        GameScene game = table.Lay("c0:9C c1:8H c2:-5D,KS s:-2D,-3S,-4C");
        table.Settle();

        // The clock stands while paused, so only the state under test is due.
        if (state != HostState.ClockRunning && state != HostState.PressOnTheStock)
        {
            table.Commands.PauseGame();
        }

        table.Host.Step(2);
        int before = recorder.Drawn;
        float clockBefore = table.GameTime;
        switch (state)
        {
            case HostState.GlideRunning:
                GameScene.Card card = table.Card("9C");
                game.StartTask(game.MoveTo(card.prefab!, card.prefab!.Position + new Vector3(3f, 0f, 0f), 1f, 5));

                // A glide takes its steps at the end of the frame: its first frame still shows the card where it stood.
                table.Host.Step();
                before = recorder.Drawn;
                break;
            case HostState.TaskWaitingTwoSeconds:
                game.StartTask(WaitSeconds(2f));
                break;
            case HostState.PressOnTheStock:
                // The press restacks the stock at once and starts the glides of the cards it shows.
                table.Host.PressAt(table.Place("s"));
                table.Host.Step();
                break;
            case HostState.Exposed:
                table.Host.Invalidate();
                break;
            case HostState.WaitingForAnAnswer:
                // A server that takes the connection and never answers. The answer would wake the
                // window itself; until then nothing need run.
                silent.Start();
                game.StartTask(WaitFor(table.Host.Http.Get("http://127.0.0.1:" + ((IPEndPoint)silent.LocalEndpoint).Port + "/feed", 1000)));
                table.Host.Step();
                break;
        }

        if (state != HostState.PressOnTheStock)
        {
            table.Host.Step();
        }

        FramePlan plan = table.Host.Plan;
        Assert.Equal(drawn, plan.Drawn);
        Assert.Equal(drawn, recorder.Drawn > before);
        switch (wait)
        {
            case "forever":
                Assert.True(plan.WaitsForInput, $"the host waits {plan.Wait} s, not for input alone");
                break;
            case "none":
                Assert.True(plan.KeepsMoving, $"the host waits {plan.Wait} s while something moves");
                break;
            case "2 s":
                Assert.Equal(2f - HeadlessHost.FRAME_STEP, plan.Wait, 3);
                break;
            case "next second":
                Assert.Equal((int)clockBefore, (int)table.GameTime);
                Assert.InRange(plan.Wait, MathF.Floor(table.GameTime) + 1f - table.GameTime, MathF.Floor(table.GameTime) + 1f - table.GameTime + 0.01f);
                break;
        }

        silent.Stop();
    }

    [Fact]
    public void AStillTableIsDrawnOnceAndNeverAgainUntilSomethingChanges()
    {
        var recorder = new FrameRecorder();
        using Table table = Table.Start(renderer: recorder);
        table.Lay("c0:9C c1:8H s:-2D,-3S");
        table.Settle();
        table.Commands.PauseGame();
        table.Host.Step();
        int drawn = recorder.Drawn;

        table.Host.Step(120);
        Assert.Equal(drawn, recorder.Drawn);

        // The clock label's new second is a change: that frame is drawn, the ones after it are not.
        table.Commands.ResumeGame();
        table.Host.Advance(1.01f);
        Assert.Equal(drawn + 1, recorder.Drawn);
        table.Commands.PauseGame();
        table.Host.Step(60);
        Assert.Equal(drawn + 1, recorder.Drawn);
    }

    [Fact]
    public void ATapThatArrivesDuringALongWaitIsDownInOneFrameAndUpInTheNext()
    {
        using var host = HeadlessHost.Create(renderer: new FrameRecorder());
        host.Step();
        host.Pointer.Press(new Vector2(100f, 100f));
        host.Pointer.Release();

        host.Clock.Advance(30f);
        host.Step();
        Assert.True(host.Input.RawPointerDown);
        Assert.True(host.Plan.KeepsMoving, "the release is queued, so the next frame must not wait for input");

        host.Step();
        Assert.True(host.Input.RawPointerUp);
        Assert.True(host.Plan.WaitsForInput);
    }

    private static IEnumerator<Wait?> WaitFor(HttpRequest request)
    {
        yield return request.Done;
    }

    private static IEnumerator<Wait?> WaitSeconds(float seconds)
    {
        yield return Wait.Seconds(seconds);
    }
}

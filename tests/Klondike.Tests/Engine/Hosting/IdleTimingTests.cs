using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Klondike.Config;
using Klondike.Game;
using Klondike.Engine.Hosting;
using Klondike.Engine.Scenes;
using Klondike.Engine.Tasks;
using Klondike.Engine.UI;
using Klondike.Screens;
using Klondike.Tests.Support;
using Xunit;

namespace Klondike.Tests.Engine.Hosting;

/// <summary>The game's timing is the same whether frames come 60 times a second or after a long still wait.</summary>
public class IdleTimingTests
{
    /// <summary>Frames 1/60 s apart, or a single frame after the window slept for half a minute.</summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(30f)]
    public void ATaskWaitingSecondsResumesOnceAtTheFirstFrameAtOrAfterItsTime(float frameGap)
    {
        using var host = HeadlessHost.Create();
        host.RegisterScene("Waiting", scene => scene.Create("Probe").AddComponent<Probe>());
        host.LoadSceneNow("Waiting");
        host.Step();
        Probe probe = host.Scene.Find("Probe")!.GetComponent<Probe>()!;
        float start = host.Time;
        probe.StartTask(probe.WaitThenNote(2f));

        while (probe.ResumedAt.Count == 0)
        {
            host.Clock.Advance(frameGap);
            host.RunFrame();
        }

        host.Step(10);
        float resumed = Assert.Single(probe.ResumedAt);
        Assert.True(resumed >= start + 2f, $"resumed at {resumed}, before {start + 2f}");
        Assert.True(resumed - frameGap < start + 2f, $"resumed at {resumed}, a frame late");
    }

    [Fact]
    public void ALongStillFrameCountsItsSecondsOnceOnTheClockTheLabelAndThePlayedTime()
    {
        using Table table = Table.Start(renderer: new FrameRecorder());
        table.Lay("c0:9C c1:8H s:-2D,-3S off");
        table.Settle();
        table.Host.Advance(1.5f);
        float clock = table.GameTime;
        float played = table.Host.Preferences.GetFloat(PrefKeys.TOTAL_TIME, 0f);

        table.Host.Clock.Advance(40f);
        table.Host.Step();
        table.Host.Step(30);

        float expected = clock + 40f + 31 * HeadlessHost.FRAME_STEP;
        Assert.Equal(expected, table.GameTime, 2);
        Assert.Equal(UserInterface.TimeText(expected), table.Host.Scene.Find("TimeLabel")!.GetComponent<UIText>()!.Text);
        float added = table.Host.Preferences.GetFloat(PrefKeys.TOTAL_TIME, 0f) - played;
        Assert.InRange(added, 40f, 40f + 2f);
    }

    [Fact]
    public void AGlideOverALongFrameLandsOnItsTargetOnceWithoutOvershooting()
    {
        using Table table = Table.Start(renderer: new FrameRecorder());
        GameScene game = table.Lay("c0:9C c1:8H s:-2D,-3S off");
        table.Settle();
        GameScene.Card card = table.Card("9C");
        Vector3 target = card.prefab!.Position + new Vector3(2f, -1f, 0f);
        int drops = table.Host.Speaker.Played.Count(p => p.Clip == "drop");
        game.StartTask(game.MoveTo(card.prefab, target, 0.3f, 7));

        table.Host.Clock.Advance(20f);
        table.Host.Step();
        table.Host.Step(5);

        Assert.Equal(target, card.prefab.Position);
        Assert.Equal(drops + 1, table.Host.Speaker.Played.Count(p => p.Clip == "drop"));
    }

    private sealed class Probe : Component
    {
        public List<float> ResumedAt { get; } = new();

        public IEnumerator<Wait?> WaitThenNote(float seconds)
        {
            yield return Wait.Seconds(seconds);
            ResumedAt.Add(Host.Time);
        }
    }
}

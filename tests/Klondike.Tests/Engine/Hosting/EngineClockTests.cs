using System.Collections.Generic;
using Klondike.Engine.Hosting;
using Klondike.Engine.Scenes;
using Xunit;

namespace Klondike.Tests.Engine.Hosting;

public sealed class EngineClockTests
{
    /// <summary>
    /// Two components read the engine clock in every frame; the first lets time pass on the clock
    /// meanwhile, which is the next frame's, not this one's.
    /// </summary>
    [Fact]
    public void TheEngineClockIsTheTimeAtTheFramesStartAndTheFrameTimeTheStepSinceTheLast()
    {
        using HeadlessHost host = HeadlessHost.Create();
        var readings = new List<(float Time, float FrameTime)>();
        host.Scene.Create("First").AddComponent<ClockReader>().Readings = readings;
        host.Scene.Create("Second").AddComponent<ClockReader>().Readings = readings;
        host.Scene.Find("First")!.GetRequiredComponent<ClockReader>().TimePasses = 0.125f;

        foreach (float now in new[] { 1f, 1.25f, 3f })
        {
            host.Clock.Now = now;
            host.RunFrame();
        }

        Assert.Equal(new[] { (1f, 0f), (1f, 0f), (1.25f, 0.25f), (1.25f, 0.25f), (3f, 1.75f), (3f, 1.75f) }, readings);
    }

    private sealed class ClockReader : Component
    {
        public List<(float Time, float FrameTime)> Readings { get; set; } = new();

        public float TimePasses { get; set; }

        protected internal override void Update()
        {
            Readings.Add((Host.Time, Host.FrameTime));
            ((HeadlessHost)Host).Clock.Advance(TimePasses);
        }
    }
}

using System.Collections.Generic;
using System.Numerics;
using Klondike.Engine.Drawing;
using Klondike.Engine.Hosting;
using Klondike.Engine.Scenes;
using Klondike.Engine.Tasks;
using Klondike.Tests.Support;
using Xunit;

namespace Klondike.Tests.Engine.Hosting;

public class FrameLoopTests
{
    // A component made in any step of a frame has had its first-frame call by the time that frame is drawn.
    [Theory]
    [InlineData("start")]
    [InlineData("update")]
    [InlineData("task")]
    [InlineData("click")]
    public void AComponentMadeDuringAFrameStartsBeforeThatFrameIsDrawn(string madeIn)
    {
        var renderer = new StartWatch();
        using HeadlessHost host = HeadlessHost.Create(800, 600, renderer: renderer);
        Maker maker = null!;
        host.RegisterScene("Frames", scene => maker = scene.Create("Maker").AddComponent<Maker>());
        host.LoadSceneNow("Frames");
        maker.MadeIn = madeIn;
        renderer.Watching = maker;
        if (madeIn == "click")
        {
            TestButton.Place(host, Vector2.Zero, new Vector2(40f, 40f), maker.Make);
            host.Pointer.Press(new Vector2(20f, 20f));
            host.Pointer.Release();
        }

        for (int frame = 0; frame < 3; frame++)
        {
            // Nothing made here is drawn, so the host is asked for every frame all the same.
            host.Invalidate();
            host.Step();
        }

        Assert.NotNull(maker.Made);
        Assert.True(renderer.StartedWhenFirstDrawn);
    }

    /// <summary>Makes a <see cref="Made"/> in the step it is told to.</summary>
    private sealed class Maker : Component
    {
        public string MadeIn { get; set; } = string.Empty;

        public Made? Made { get; private set; }

        public void Make()
        {
            if (Made == null)
            {
                Made = Host.Scene.Create("Made").AddComponent<Made>();
            }
        }

        protected internal override void Start()
        {
            if (MadeIn == "start")
            {
                Make();
            }
            else if (MadeIn == "task")
            {
                StartTask(MakeSoon());
            }
        }

        protected internal override void Update()
        {
            if (MadeIn == "update")
            {
                Make();
            }
        }

        private IEnumerator<Wait?> MakeSoon()
        {
            yield return Wait.Seconds(0f);
            Make();
        }
    }

    private sealed class Made : Component
    {
        public bool Started { get; private set; }

        protected internal override void Start() => Started = true;
    }

    /// <summary>Notes, in the first frame drawn with the made component in it, whether it had started.</summary>
    private sealed class StartWatch : IRenderer
    {
        public Maker? Watching { get; set; }

        public bool? StartedWhenFirstDrawn { get; private set; }

        public void Render(DrawList frame, DrawList? previous)
        {
            if (StartedWhenFirstDrawn == null && Watching?.Made != null)
            {
                StartedWhenFirstDrawn = Watching.Made.Started;
            }
        }
    }
}

using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Klondike.Engine.Hosting;
using Klondike.Engine.Scenes;
using Klondike.Engine.Tasks;
using Klondike.Engine.UI;
using Klondike.Tests.Support;
using Xunit;

namespace Klondike.Tests.Engine.Hosting;

/// <summary>Each step of a frame has its place in the loop, whoever asks for it.</summary>
public sealed class FrameOrderTests
{
    /// <summary>A press on a button in one frame, its release in the next: every step of both, as the loop runs them.</summary>
    [Fact]
    public void TwoFramesRunTheirStepsInTheLoopsOrder()
    {
        var log = new List<string>();
        using HeadlessHost host = HeadlessHost.Create(renderer: new DrawNote(log));
        host.RegisterScene("Frames", scene =>
        {
            // The table is made before the UI, as the scene builder does.
            scene.Create("GameScene").AddComponent<Recorder>().Log = log;
            scene.Create("Canvas").AddComponent<Recorder>().Log = log;
        });
        host.RegisterScene("Next", scene => log.Add("load Next"));
        host.LoadSceneNow("Frames");
        Recorder table = host.Scene.Find("GameScene")!.GetComponent<Recorder>()!;
        table.RunsTask = true;
        Leaver leaver = host.Scene.Create("Leaver").AddComponent<Leaver>();
        leaver.Log = log;
        Button button = host.Scene.Create("Button").AddComponent<Button>();
        button.Log = log;
        button.OnClick = () =>
        {
            host.Scene.Create("Late").AddComponent<Recorder>().Log = log;
            host.Scene.Destroy(leaver.GameObject);
            host.LoadScene("Next");
        };

        host.Pointer.Press(new Vector2(20f, 20f));
        LoggedFrames.Run(host, log);
        host.Pointer.Release();
        LoggedFrames.Run(host, log);

        Assert.Equal(
            new[]
            {
                "frame 1",
                "route a press at <20, 20>",
                "start GameScene",
                "task starts",
                "start Canvas",
                "update GameScene, Button selected",
                "update Canvas, Button selected",
                "task resumes after seconds",
                "draw",
                "task resumes at the end of the frame",
                "frame 2",
                "update GameScene, Button selected",
                "update Canvas, Button selected",
                "task resumes after seconds",
                "click",
                "start Late",
                "draw",
                "task resumes at the end of the frame",
                "destroy Leaver",
                "load Next",
            },
            log);
    }

    /// <summary>The component's state is set before the first frame, or between the first and the second.</summary>
    [Theory]
    [InlineData("enabled", "frame 1|start C|update C|frame 2|update C")]
    [InlineData("disabled", "frame 1|frame 2")]
    [InlineData("on a hidden object", "frame 1|frame 2")]
    [InlineData("under a hidden parent", "frame 1|frame 2")]
    [InlineData("enabled after the first frame", "frame 1|frame 2|start C|update C")]
    [InlineData("on an object shown after the first frame", "frame 1|frame 2|start C|update C")]
    [InlineData("disabled after the first frame", "frame 1|start C|update C|frame 2")]
    [InlineData("on an object hidden after the first frame", "frame 1|start C|update C|frame 2")]
    public void OnlyAnEnabledComponentOnAnActiveObjectStartsAndUpdates(string state, string expected)
    {
        var log = new List<string>();
        using HeadlessHost host = HeadlessHost.Create();
        SceneObject parent = host.Scene.Create("Parent");
        SceneObject owner = host.Scene.Create("C", parent);
        Recorder component = owner.AddComponent<Recorder>();
        component.Log = log;
        component.Enabled = state is not ("disabled" or "enabled after the first frame");
        owner.SetActive(state is not ("on a hidden object" or "on an object shown after the first frame"));
        parent.SetActive(state != "under a hidden parent");

        LoggedFrames.Run(host, log);
        switch (state)
        {
            case "enabled after the first frame":
                component.Enabled = true;
                break;
            case "on an object shown after the first frame":
                owner.SetActive(true);
                break;
            case "disabled after the first frame":
                component.Enabled = false;
                break;
            case "on an object hidden after the first frame":
                owner.SetActive(false);
                break;
        }

        LoggedFrames.Run(host, log);

        Assert.Equal(expected.Split('|'), log);
    }

    /// <summary>A call that throws is one log line; the frame it was in and the next run in order all the same.</summary>
    [Theory]
    [InlineData("Awake", "Faulty on Faulty")]
    [InlineData("OnEnable", "Faulty on Faulty")]
    [InlineData("Start", "Faulty on Faulty")]
    [InlineData("Update", "Faulty on Faulty")]
    [InlineData("OnDisable", "Faulty on Faulty")]
    [InlineData("OnDestroy", "Faulty on Faulty")]
    [InlineData("a click", "UI")]
    public void AThrowingCallEndsOnlyItselfAndTheFramesRunOn(string call, string where)
    {
        var log = new List<string>();
        using HeadlessHost host = HeadlessHost.Create(renderer: new DrawNote(log));
        host.RegisterScene("Faults", scene =>
        {
            // Made in one batch, so the fault is known before the object wakes.
            scene.Create("Faulty").AddComponent<Faulty>().FaultIn = call;
            scene.Create("GameScene").AddComponent<Recorder>().Log = log;
        });
        host.LoadSceneNow("Faults");
        if (call == "a click")
        {
            TestButton.Place(host, Vector2.Zero, new Vector2(40f, 40f), () => throw new InvalidOperationException("fault in a click"));
            host.Pointer.Press(new Vector2(20f, 20f));
            host.Pointer.Release();
        }

        LoggedFrames.Run(host, log);
        LoggedFrames.Run(host, log);

        // The button is held from the press in frame 1 to its click in frame 2.
        string update = call == "a click" ? "update GameScene, TestButton selected" : "update GameScene";
        Assert.Equal(new[] { "frame 1", "start GameScene", update, "draw", "frame 2", update, "draw" }, log);
        Assert.StartsWith("Exception in " + where + ": InvalidOperationException: fault in " + call, Assert.Single(host.Log.Lines), StringComparison.Ordinal);
    }

    private sealed class Recorder : Component
    {
        public List<string> Log { get; set; } = new();

        public bool RunsTask { get; set; }

        protected internal override void Start()
        {
            Log.Add("start " + GameObject.Name);
            if (RunsTask)
            {
                StartTask(Ticks());
            }
        }

        protected internal override void Update()
        {
            SceneObject? selected = Host.EventSystem.SelectedControl;
            Log.Add("update " + GameObject.Name + (selected == null ? string.Empty : ", " + selected.Name + " selected"));
        }

        private IEnumerator<Wait?> Ticks()
        {
            Log.Add("task starts");
            while (true)
            {
                yield return Wait.Seconds(0f);
                Log.Add("task resumes after seconds");
                yield return Wait.EndOfFrame;
                Log.Add("task resumes at the end of the frame");
            }
        }
    }

    /// <summary>Throws once, in the call it is told; leaves in its first update where the fault is in leaving.</summary>
    private sealed class Faulty : Component
    {
        public string FaultIn { get; set; } = string.Empty;

        protected internal override void Awake() => Fault("Awake");

        protected internal override void OnEnable() => Fault("OnEnable");

        protected internal override void Start() => Fault("Start");

        protected internal override void Update()
        {
            if (Host.FrameCount == 0)
            {
                Fault("Update");
                if (FaultIn is "OnDisable" or "OnDestroy")
                {
                    Host.Scene.Destroy(GameObject);
                }
            }
        }

        protected internal override void OnDisable() => Fault("OnDisable");

        protected internal override void OnDestroy() => Fault("OnDestroy");

        private void Fault(string call)
        {
            if (call == FaultIn)
            {
                throw new InvalidOperationException("fault in " + call);
            }
        }
    }

    private sealed class Leaver : Component
    {
        public List<string> Log { get; set; } = new();

        protected internal override void OnDestroy() => Log.Add("destroy " + GameObject.Name);
    }

    /// <summary>A control over the screen's bottom-left corner that notes the press routed to it and its click.</summary>
    private sealed class Button : Component, IRaycastTarget
    {
        public List<string> Log { get; set; } = new();

        public Action? OnClick { get; set; }

        public bool IsControl => true;

        public int RaycastOrder => 0;

        public bool HitTest(Vector2 screenPoint)
        {
            if (Host.Input.RawPointerDown)
            {
                Log.Add("route a press at " + screenPoint.ToString("0", CultureInfo.InvariantCulture));
            }

            return screenPoint.X < 40f && screenPoint.Y < 40f;
        }

        public void Click()
        {
            Log.Add("click");
            OnClick?.Invoke();
        }

        protected internal override void OnEnable() => Host.EventSystem.Register(this);

        protected internal override void OnDisable() => Host.EventSystem.Unregister(this);
    }
}

using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using Klondike.Engine.Hosting;
using Klondike.Engine.Scenes;
using Klondike.Engine.Tasks;
using Klondike.Tests.Support;
using Xunit;

namespace Klondike.Tests.Engine.Tasks;

/// <summary>Frame tasks on a manual clock: when each wait resumes, and what ends a task.</summary>
public sealed class TaskSchedulerTests
{
    [Fact]
    public void StartingATaskRunsItsFirstStepInsideTheCallAndNoFurther()
    {
        var log = new List<string>();
        using HeadlessHost host = HeadlessHost.Create();
        Owner owner = Owner.On(host, "Owner");

        log.Add("before the call");
        owner.StartTask(TwoSteps(log));
        log.Add("after the call");
        LoggedFrames.Run(host, log, 1);

        Assert.Equal(Lines("before the call|first step|after the call|frame 1|second step"), log);
    }

    /// <summary>A task that has ended counts as running no longer, at once, not only from the next frame on.</summary>
    [Theory]
    [InlineData("ends in its first step")]
    [InlineData("throws in its first step")]
    [InlineData("is stopped")]
    public void AnEndedTaskNoLongerCountsAsRunning(string how)
    {
        using HeadlessHost host = HeadlessHost.Create();
        Owner owner = Owner.On(host, "Owner");

        // Another owner's task that goes on, so the count is seen to count.
        owner.StartTask(EveryFrame("other owner's step", new List<string>()));
        Owner ending = Owner.On(host, "Ending");

        FrameTask task = ending.StartTask(Inner(how, new List<string>()));
        if (how == "is stopped")
        {
            task.Stop();
        }

        Assert.Equal((true, false, 1), (task.IsDone, host.Tasks.AnyRunningFor(ending), host.Tasks.RunningCount));
    }

    /// <summary>The task starts with the clock at 1 and waits each of the seconds in turn; the frames come at the given clock times.</summary>
    [Theory]
    [InlineData("0.5", "1.25 1.5 1.75", "1.5")]
    [InlineData("0.5", "1.25 1.4375 1.5625", "1.5625")]
    [InlineData("0.5", "1.25 1.4375", "")]
    [InlineData("0.5", "1 1 1", "")]
    [InlineData("0", "1.25 1.5", "1.25")]
    [InlineData("2", "31", "31")]
    // The second wait counts from the frame in which it began, not from when the first was due.
    [InlineData("0.5 0.5", "1.75 2 2.25", "1.75 2.25")]
    public void AWaitForSecondsResumesAtTheFirstFrameAtOrAfterItsStartPlusTheSeconds(string waits, string frames, string resumes)
    {
        using HeadlessHost host = HeadlessHost.Create();
        Owner owner = Owner.On(host, "Owner");
        host.Clock.Now = 1f;
        host.RunFrame();
        var resumedAt = new List<float>();
        owner.StartTask(WaitSeconds(host, Numbers(waits), resumedAt));

        foreach (float time in Numbers(frames))
        {
            host.Clock.Now = time;
            host.RunFrame();
        }

        Assert.Equal(Numbers(resumes), resumedAt);
    }

    /// <summary>The inner task is started first; the outer one then waits for it.</summary>
    [Theory]
    [InlineData("ends in its first step", "inner ends|outer waits|outer resumes|frame 1|frame 2|frame 3")]
    [InlineData("ends after seconds", "outer waits|frame 1|inner ends|outer resumes|frame 2|frame 3")]
    [InlineData("ends at the end of a frame", "outer waits|frame 1|inner ends|outer resumes|frame 2|frame 3")]
    [InlineData("throws", "outer waits|frame 1|inner throws|outer resumes|frame 2|frame 3")]
    [InlineData("is stopped", "outer waits|inner stopped|frame 1|outer resumes|frame 2|frame 3")]
    [InlineData("loses its object", "outer waits|inner's object destroyed|frame 1|frame 2|outer resumes|frame 3")]
    public void AWaitForAnotherTaskResumesWhenThatTaskEnds(string inner, string expected)
    {
        var log = new List<string>();
        using HeadlessHost host = HeadlessHost.Create();
        Owner owner = Owner.On(host, "Owner");
        Owner other = Owner.On(host, "Other");
        FrameTask innerTask = other.StartTask(Inner(inner, log));
        owner.StartTask(WaitFor(innerTask, log));
        if (inner == "is stopped")
        {
            innerTask.Stop();
            log.Add("inner stopped");
        }
        else if (inner == "loses its object")
        {
            host.Scene.Destroy(other.GameObject);
            log.Add("inner's object destroyed");
        }

        LoggedFrames.Run(host, log, 3);

        Assert.Equal(Lines(expected), log);
    }

    [Theory]
    [InlineData("between frames", false, "first step|frame 1|draw|resumes|frame 2|draw|resumes|frame 3|draw")]
    [InlineData("between frames", true, "first step|frame 1|draw|resumes|frame 2|draw|resumes|frame 3|draw")]
    [InlineData("in an update", false, "frame 1|first step|draw|resumes|frame 2|draw|resumes|frame 3|draw")]
    [InlineData("at the end of a frame", false, "frame 1|draw|first step|frame 2|draw|resumes|frame 3|draw|resumes")]
    public void AWaitForTheEndOfTheFrameResumesAfterTheFrameIsDrawn(string startedWhere, bool yieldsNothing, string expected)
    {
        var log = new List<string>();
        using HeadlessHost host = HeadlessHost.Create(renderer: new DrawNote(log));
        Owner owner = Owner.On(host, "Owner");
        IEnumerator<Wait?> task = EndsOfFrames(yieldsNothing ? null : Wait.EndOfFrame, log);
        switch (startedWhere)
        {
            case "between frames":
                owner.StartTask(task);
                break;
            case "in an update":
                owner.OnUpdate = () =>
                {
                    owner.OnUpdate = null;
                    owner.StartTask(task);
                };
                break;
            case "at the end of a frame":
                owner.StartTask(StartAtTheEndOfTheFrame(owner, task));
                break;
        }

        LoggedFrames.Run(host, log, 3);

        Assert.Equal(Lines(expected), log);
    }

    [Fact]
    public void TasksDueInTheSameFrameResumeInTheOrderTheyWereStarted()
    {
        var log = new List<string>();
        using HeadlessHost host = HeadlessHost.Create();
        Owner owner = Owner.On(host, "Owner");
        bool ready = false;
        owner.StartTask(Resume("a second", Wait.Seconds(1f), log));
        owner.StartTask(Resume("a condition", Wait.Until(() => ready), log));
        owner.StartTask(Resume("a quarter second", Wait.Seconds(0.25f), log));

        ready = true;
        host.Clock.Advance(1f);
        host.RunFrame();

        Assert.Equal(Lines("a second|a condition|a quarter second"), log);
    }

    /// <summary>
    /// A task that throws ends alone: one log line, no step after the throw, while its owner's
    /// updates and its sibling task go on frame after frame.
    /// </summary>
    [Theory]
    [InlineData("in its first step")]
    [InlineData("after seconds")]
    [InlineData("at the end of a frame")]
    [InlineData("in its condition")]
    public void AThrowingStepEndsOnlyThatTaskWithOneLogLine(string where)
    {
        var log = new List<string>();
        using HeadlessHost host = HeadlessHost.Create();
        Owner owner = Owner.On(host, "Owner");
        owner.OnUpdate = () => log.Add("update");

        FrameTask faulty = owner.StartTask(Throwing(where, log));
        owner.StartTask(EveryFrame("steady", log));
        LoggedFrames.Run(host, log, 3);

        Assert.True(faulty.IsDone);
        Assert.Equal(Lines("frame 1|update|steady|frame 2|update|steady|frame 3|update|steady"), log);
        Assert.StartsWith("Exception in Owner on Owner: InvalidOperationException: a faulty step", Assert.Single(host.Log.Lines), StringComparison.Ordinal);
    }

    /// <summary>The task steps in every frame until its end comes; the row says what comes between the frames.</summary>
    [Theory]
    [InlineData("its object destroyed", "frame 1|frame 2", true)]
    [InlineData("its parent destroyed", "frame 1|frame 2", true)]
    [InlineData("its object destroyed by its own update", "frame 1|frame 2", true)]
    [InlineData("its object destroyed as the task it waits for ends", "frame 1|frame 2", true)]
    [InlineData("a scene load", "frame 1|step|frame 2", true)]
    [InlineData("another object destroyed", "frame 1|step|frame 2|step", false)]
    public void ATaskEndsWithItsComponentsObject(string end, string expected, bool ends)
    {
        var log = new List<string>();
        using HeadlessHost host = HeadlessHost.Create();
        host.RegisterScene("Tasks", scene =>
        {
            SceneObject parent = scene.Create("Parent");
            scene.Create("Owner", parent).AddComponent<Owner>();
            scene.Create("Other").AddComponent<Owner>();
        });
        host.LoadSceneNow("Tasks");
        Owner owner = host.Scene.Find("Owner")!.GetRequiredComponent<Owner>();
        Owner other = host.Scene.Find("Other")!.GetRequiredComponent<Owner>();
        FrameTask task = end == "its object destroyed as the task it waits for ends"
            ? owner.StartTask(WaitThenStep(other.StartTask(Inner("ends after seconds", new List<string>())), log))
            : owner.StartTask(EveryFrame("step", log));
        switch (end)
        {
            case "its object destroyed":
            case "its object destroyed as the task it waits for ends":
                host.Scene.Destroy(owner.GameObject);
                break;
            case "its parent destroyed":
                host.Scene.Destroy(owner.GameObject.Parent!);
                break;
            case "its object destroyed by its own update":
                owner.OnUpdate = () => host.Scene.Destroy(owner.GameObject);
                break;
            case "a scene load":
                host.LoadScene("Tasks");
                break;
            case "another object destroyed":
                host.Scene.Destroy(other.GameObject);
                break;
        }

        LoggedFrames.Run(host, log, 2);

        Assert.Equal(Lines(expected), log);
        Assert.Equal(ends, task.IsDone);
        Assert.Equal(ends ? 0 : 1, host.Tasks.RunningCount);
    }

    private static string[] Lines(string expected) => expected.Split('|');

    private static float[] Numbers(string text) =>
        text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(n => float.Parse(n, CultureInfo.InvariantCulture)).ToArray();

    private static IEnumerator<Wait?> TwoSteps(List<string> log)
    {
        log.Add("first step");
        yield return Wait.Seconds(0f);
        log.Add("second step");
    }

    private static IEnumerator<Wait?> WaitSeconds(GameHost host, float[] waits, List<float> resumedAt)
    {
        foreach (float seconds in waits)
        {
            yield return Wait.Seconds(seconds);
            resumedAt.Add(host.Time);
        }
    }

    private static IEnumerator<Wait?> Inner(string how, List<string> log)
    {
        switch (how)
        {
            case "ends after seconds":
            case "throws":
                yield return Wait.Seconds(0f);
                break;
            case "ends at the end of a frame":
                yield return Wait.EndOfFrame;
                break;
            case "is stopped":
            case "loses its object":
                yield return Wait.Seconds(100f);
                break;
        }

        if (how.StartsWith("throws", StringComparison.Ordinal))
        {
            log.Add("inner throws");
            throw new InvalidOperationException("the inner task fails");
        }

        log.Add("inner ends");
    }

    private static IEnumerator<Wait?> WaitFor(FrameTask task, List<string> log)
    {
        log.Add("outer waits");
        yield return Wait.For(task);
        log.Add("outer resumes");
    }

    private static IEnumerator<Wait?> EndsOfFrames(Wait? wait, List<string> log)
    {
        log.Add("first step");
        for (int i = 0; i < 2; i++)
        {
            yield return wait;
            log.Add("resumes");
        }
    }

    private static IEnumerator<Wait?> StartAtTheEndOfTheFrame(Owner owner, IEnumerator<Wait?> task)
    {
        yield return Wait.EndOfFrame;
        owner.StartTask(task);
    }

    private static IEnumerator<Wait?> Resume(string name, Wait wait, List<string> log)
    {
        yield return wait;
        log.Add(name);
    }

    private static IEnumerator<Wait?> Throwing(string where, List<string> log)
    {
        switch (where)
        {
            case "after seconds":
                yield return Wait.Seconds(0f);
                break;
            case "at the end of a frame":
                yield return Wait.EndOfFrame;
                break;
            case "in its condition":
                yield return Wait.Until(() => throw new InvalidOperationException("a faulty step"));
                log.Add("the faulty task goes on");
                yield break;
        }

        throw new InvalidOperationException("a faulty step");
    }

    /// <summary>A step in every frame, for ever.</summary>
    private static IEnumerator<Wait?> EveryFrame(string line, List<string> log)
    {
        while (true)
        {
            yield return Wait.Seconds(0f);
            log.Add(line);
        }
    }

    private static IEnumerator<Wait?> WaitThenStep(FrameTask task, List<string> log)
    {
        yield return Wait.For(task);
        log.Add("step");
    }

    private sealed class Owner : Component
    {
        public Action? OnUpdate { get; set; }

        public static Owner On(GameHost host, string name) => host.Scene.Create(name).AddComponent<Owner>();

        protected internal override void Update() => OnUpdate?.Invoke();
    }
}

using System;

namespace Klondike.Engine.Tasks;

/// <summary>What a frame task waits for before its next step.</summary>
public abstract class Wait
{
    /// <summary>Resume after the frame has been drawn.</summary>
    public static readonly Wait EndOfFrame = new EndOfFrameWait();

    internal Wait()
    {
    }

    /// <summary>Resume in the first frame whose engine clock is at least now plus the seconds.</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds);

    /// <summary>Resume once another task has ended.</summary>
    public static Wait For(FrameTask task) => new TaskWait(task);

    /// <summary>Resume in the first frame in which the condition holds (checked once per frame).</summary>
    public static Wait Until(Func<bool> condition) => new ConditionWait(condition, wakesHost: false);

    /// <summary>
    /// Resume in the first frame in which the condition holds; whatever makes it hold wakes a waiting
    /// backend itself, so a still frame need not be followed by others to look.
    /// </summary>
    public static Wait UntilWoken(Func<bool> condition) => new ConditionWait(condition, wakesHost: true);

    internal sealed class EndOfFrameWait : Wait
    {
    }

    internal sealed class SecondsWait : Wait
    {
        public SecondsWait(float seconds) => Duration = seconds;

        public float Duration { get; }
    }

    internal sealed class TaskWait : Wait
    {
        public TaskWait(FrameTask task) => Task = task;

        public FrameTask Task { get; }
    }

    internal sealed class ConditionWait : Wait
    {
        public ConditionWait(Func<bool> condition, bool wakesHost)
        {
            Condition = condition;
            WakesHost = wakesHost;
        }

        public Func<bool> Condition { get; }

        public bool WakesHost { get; }
    }
}

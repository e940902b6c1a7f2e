using System.Collections.Generic;
using Klondike.Engine.Hosting;
using Klondike.Engine.Scenes;

namespace Klondike.Engine.Tasks;

/// <summary>A routine that runs a step, waits, and goes on from where it stopped; owned by a component.</summary>
public sealed class FrameTask
{
    private readonly IEnumerator<Wait?> routine;

    internal FrameTask(Component owner, IEnumerator<Wait?> routine, long order)
    {
        Owner = owner;
        this.routine = routine;
        Order = order;
    }

    public Component Owner { get; }

    public bool IsDone { get; private set; }

    internal long Order { get; }

    internal Wait? Waiting { get; private set; }

    internal float ResumeAt { get; private set; }

    /// <summary>Ends the task where it stands; it takes no further step.</summary>
    public void Stop()
    {
        IsDone = true;
        Waiting = null;
    }

    /// <summary>Runs one step; false when the task has ended (normally, stopped, or by throwing).</summary>
    internal bool Step(GameHost host)
    {
        if (IsDone)
        {
            return false;
        }

        bool more;
        try
        {
            more = routine.MoveNext();
        }
        catch (System.Exception error)
        {
            host.LogException(error, Owner);
            more = false;
        }

        if (IsDone)
        {
            return false;
        }

        if (!more)
        {
            IsDone = true;
            Waiting = null;
            return false;
        }

        Waiting = routine.Current ?? Wait.EndOfFrame;
        if (Waiting is Wait.SecondsWait seconds)
        {
            ResumeAt = host.Time + seconds.Duration;
        }

        return true;
    }
}

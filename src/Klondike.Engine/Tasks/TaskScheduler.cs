using System.Collections.Generic;
using Klondike.Engine.Hosting;
using Klondike.Engine.Scenes;

namespace Klondike.Engine.Tasks;

/// <summary>Runs frame tasks at the two points of the frame where they may resume.</summary>
public sealed class TaskScheduler
{
    private readonly GameHost host;
    private readonly List<FrameTask> tasks = new();
    private readonly List<FrameTask> snapshot = new();
    private long nextOrder;

    internal TaskScheduler(GameHost host)
    {
        this.host = host;
    }

    /// <summary>Number of tasks still running, for tests and diagnostics.</summary>
    public int RunningCount
    {
        get
        {
            // An ended task stays in the list until the next pass of the frame; it runs no more.
            int running = 0;
            foreach (FrameTask task in tasks)
            {
                if (!task.IsDone)
                {
                    running++;
                }
            }

            return running;
        }
    }

    /// <summary>True while a task that the component started is still running.</summary>
    public bool AnyRunningFor(Component owner)
    {
        foreach (FrameTask task in tasks)
        {
            if (task.Owner == owner && !task.IsDone)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Starts a task: its first step runs now, inside this call.</summary>
    public FrameTask Start(Component owner, IEnumerator<Wait?> routine)
    {
        var task = new FrameTask(owner, routine, nextOrder++);
        tasks.Add(task);
        Advance(task);
        return task;
    }

    /// <summary>Resumes tasks waiting for time, another task or a condition, in start order.</summary>
    internal void ResumeWaiting()
    {
        snapshot.Clear();
        snapshot.AddRange(tasks);
        foreach (FrameTask task in snapshot)
        {
            if (task.IsDone || !IsOwnerAlive(task))
            {
                continue;
            }

            bool ready = task.Waiting switch
            {
                Wait.SecondsWait => host.Time >= task.ResumeAt,
                Wait.TaskWait other => other.Task.IsDone,
                Wait.ConditionWait condition => Check(condition, task),
                _ => false,
            };
            if (ready)
            {
                Advance(task);
            }
        }

        tasks.RemoveAll(t => t.IsDone);
    }

    /// <summary>Resumes tasks waiting for the end of the frame, in start order.</summary>
    internal void ResumeEndOfFrame()
    {
        snapshot.Clear();
        snapshot.AddRange(tasks);
        foreach (FrameTask task in snapshot)
        {
            if (!task.IsDone && task.Waiting is Wait.EndOfFrameWait && IsOwnerAlive(task))
            {
                Advance(task);
            }
        }

        tasks.RemoveAll(t => t.IsDone);
    }

    /// <summary>True when a task must look again in the very next frame: at its end, at a condition nobody wakes the host for, or at a task that has ended.</summary>
    internal bool NeedsNextFrame()
    {
        foreach (FrameTask task in tasks)
        {
            if (task.IsDone || !IsOwnerAlive(task))
            {
                continue;
            }

            switch (task.Waiting)
            {
                case Wait.EndOfFrameWait:
                case Wait.ConditionWait { WakesHost: false }:
                case Wait.TaskWait other when other.Task.IsDone:
                    return true;
            }
        }

        return false;
    }

    /// <summary>The earliest engine time at which a task waiting for seconds resumes; infinity when none waits.</summary>
    internal float NextResume()
    {
        float next = float.PositiveInfinity;
        foreach (FrameTask task in tasks)
        {
            if (!task.IsDone && task.Waiting is Wait.SecondsWait && IsOwnerAlive(task))
            {
                next = System.Math.Min(next, task.ResumeAt);
            }
        }

        return next;
    }

    /// <summary>Ends the tasks whose owners have left the scene.</summary>
    internal void DropOwnersGone()
    {
        foreach (FrameTask task in tasks)
        {
            if (!IsOwnerAlive(task))
            {
                task.Stop();
            }
        }

        tasks.RemoveAll(t => t.IsDone);
    }

    private static bool IsOwnerAlive(FrameTask task) => !task.Owner.GameObject.IsDestroyed;

    private bool Check(Wait.ConditionWait condition, FrameTask task)
    {
        try
        {
            return condition.Condition();
        }
        catch (System.Exception error)
        {
            host.LogException(error, task.Owner);
            task.Stop();
            return false;
        }
    }

    // A task that ends wakes the tasks waiting for it at once, so a chain of waits costs no extra frames.
    private void Advance(FrameTask task)
    {
        bool running = task.Step(host);
        while (running && task.Waiting is Wait.TaskWait other && other.Task.IsDone)
        {
            running = task.Step(host);
        }

        if (running)
        {
            return;
        }

        List<FrameTask>? woken = null;
        foreach (FrameTask waiting in tasks)
        {
            // A waiting task whose object is being destroyed takes no further step, however it is woken.
            if (!waiting.IsDone && waiting.Waiting is Wait.TaskWait other && other.Task == task && IsOwnerAlive(waiting))
            {
                (woken ??= new List<FrameTask>()).Add(waiting);
            }
        }

        if (woken == null)
        {
            return;
        }

        foreach (FrameTask waiting in woken)
        {
            Advance(waiting);
        }
    }
}

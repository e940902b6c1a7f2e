using System;
using System.Threading;

namespace Klondike.Game.Model.Solving;

/// <summary>A question for the <see cref="SolverWorker"/>: answered on its thread, looked at from any other.</summary>
public abstract class SolverJob
{
    private const int Waiting = 0;
    private const int Answered = 1;
    private const int Gone = 2;

    private readonly object gate = new();
    private volatile int state;

    /// <summary>True once the answer is there.</summary>
    public bool IsAnswered => state == Answered;

    /// <summary>True once the question is answered or dropped.</summary>
    public bool IsDone => state != Waiting;

    /// <summary>What went wrong, when the search failed; the question is then dropped.</summary>
    public Exception? Error { get; private set; }

    /// <summary>Waits until the question is answered or dropped.</summary>
    public void Wait()
    {
        lock (gate)
        {
            while (state == Waiting)
            {
                Monitor.Wait(gate);
            }
        }
    }

    internal abstract void Answer(Solver solver, CancellationToken cancel);

    internal void Drop() => Finish(Gone);

    internal void Fail(Exception error)
    {
        Error = error;
        Finish(Gone);
    }

    /// <summary>Called by the question itself once its answer is in place.</summary>
    private protected void Complete() => Finish(Answered);

    private void Finish(int end)
    {
        lock (gate)
        {
            if (state == Waiting)
            {
                state = end;
                Monitor.PulseAll(gate);
            }
        }
    }
}

using System;
using System.Threading;

namespace Klondike.Game.Model.Solving;

/// <summary>
/// Answers the solver's questions on a thread of its own, one at a time, so the main loop never
/// searches: a question is posted, and its answer is looked at frame by frame. A new question drops
/// the one before it, answered or not, and cancels its search. The thread starts with the first
/// question and keeps its solver (and its table of positions) from one question to the next.
/// </summary>
public sealed class SolverWorker : IDisposable
{
    private readonly object gate = new();
    private readonly int tableBits;
    private Thread? thread;
    private SolverJob? waiting;
    private SolverJob? running;
    private CancellationTokenSource? cancelRunning;
    private bool disposed;

    public SolverWorker(int tableBits = Solver.DEFAULT_TABLE_BITS)
    {
        this.tableBits = tableBits;
    }

    /// <summary>True while a question is waiting or being answered.</summary>
    public bool Busy
    {
        get
        {
            lock (gate)
            {
                return waiting != null || running != null;
            }
        }
    }

    /// <summary>Asks about a copy of the table; the question before is dropped.</summary>
    public TableQuestion Ask(CardTable table, int draw, int passes, SolverBudget budget)
    {
        var question = new TableQuestion(table.Copy(), draw, passes, budget);
        Post(question);
        return question;
    }

    /// <summary>Asks for a deal the solver shows can be won; the question before is dropped.</summary>
    public DealQuestion AskDeal(int seed, int draw, int passes, bool acesHome, DealBudget budget)
    {
        var question = new DealQuestion(seed, draw, passes, acesHome, budget);
        Post(question);
        return question;
    }

    /// <summary>Waits until every question posted so far is answered or dropped.</summary>
    public void Settle()
    {
        lock (gate)
        {
            while (waiting != null || running != null)
            {
                Monitor.Wait(gate);
            }
        }
    }

    /// <summary>Drops every question and ends the thread.</summary>
    public void Dispose()
    {
        Thread? ending;
        lock (gate)
        {
            disposed = true;
            waiting?.Drop();
            waiting = null;
            cancelRunning?.Cancel();
            ending = thread;
            Monitor.PulseAll(gate);
        }

        // The search looks at its cancellation every few hundred positions, so this is short.
        ending?.Join();
    }

    private void Post(SolverJob job)
    {
        lock (gate)
        {
            if (disposed)
            {
                job.Drop();
                return;
            }

            waiting?.Drop();
            waiting = job;
            cancelRunning?.Cancel();
            if (thread == null)
            {
                thread = new Thread(Run) { IsBackground = true, Name = "Solver", Priority = ThreadPriority.BelowNormal };
                thread.Start();
            }

            Monitor.PulseAll(gate);
        }
    }

    private void Run()
    {
        var solver = new Solver(tableBits);
        while (true)
        {
            SolverJob job;
            CancellationToken token;
            lock (gate)
            {
                while (waiting == null && !disposed)
                {
                    Monitor.Wait(gate);
                }

                if (disposed)
                {
                    return;
                }

                job = waiting!;
                waiting = null;
                running = job;
                cancelRunning = new CancellationTokenSource();
                token = cancelRunning.Token;
            }

            try
            {
                job.Answer(solver, token);
            }
            catch (Exception error)
            {
                job.Fail(error);
            }

            lock (gate)
            {
                running = null;
                cancelRunning.Dispose();
                cancelRunning = null;
                Monitor.PulseAll(gate);
            }
        }
    }
}

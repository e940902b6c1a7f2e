using System.Threading;

namespace Klondike.Game.Model.Solving;

/// <summary>Whether a table can still be won, and how: a copy of the table, its draw and passes, and the budget.</summary>
public sealed class TableQuestion : SolverJob
{
    internal TableQuestion(CardTable table, int draw, int passes, SolverBudget budget)
    {
        Table = table;
        Draw = draw;
        Passes = passes;
        Budget = budget;
    }

    /// <summary>The table asked about, as it was when asked.</summary>
    public CardTable Table { get; }

    public int Draw { get; }

    public int Passes { get; }

    public SolverBudget Budget { get; }

    /// <summary>The answer, once <see cref="SolverJob.IsAnswered"/>.</summary>
    public SolverAnswer? Result { get; private set; }

    internal override void Answer(Solver solver, CancellationToken cancel)
    {
        SolverAnswer answer = solver.Solve(Table, Draw, Passes, Budget, cancel);
        if (cancel.IsCancellationRequested)
        {
            Drop();
            return;
        }

        Result = answer;
        Complete();
    }
}

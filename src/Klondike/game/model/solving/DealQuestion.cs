using System.Collections.Generic;
using System.Threading;

namespace Klondike.Game.Model.Solving;

/// <summary>
/// A deal the solver shows can be won: the cards are shuffled by a generator from the seed, the
/// first shuffle as a plain deal would shuffle them, and shuffled again until a deal is shown to
/// be winnable or the budget is spent; then the last shuffle is the answer, not shown winnable.
/// </summary>
public sealed class DealQuestion : SolverJob
{
    internal DealQuestion(int seed, int draw, int passes, bool acesHome, DealBudget budget)
    {
        AcesHome = acesHome;
        Seed = seed;
        Draw = draw;
        Passes = passes;
        Budget = budget;
    }

    public int Seed { get; }

    public int Draw { get; }

    public int Passes { get; }

    public DealBudget Budget { get; }

    /// <summary>The deal sends the aces it turns up home, as the rules say.</summary>
    public bool AcesHome { get; }

    /// <summary>The cards in the order the stock takes them, the last on top, once answered.</summary>
    public IReadOnlyList<PlayingCard> Order { get; private set; } = new List<PlayingCard>();

    /// <summary>True when the deal of <see cref="Order"/> was shown to be winnable.</summary>
    public bool Proved { get; private set; }

    /// <summary>How many shuffles were tried: the last is the one dealt (see <see cref="Deal.Shuffled(int, int)"/>).</summary>
    public int Shuffles { get; private set; }

    /// <summary>The positions searched over all of them.</summary>
    public long Positions { get; private set; }

    internal override void Answer(Solver solver, CancellationToken cancel)
    {
        var random = new System.Random(Seed);
        var table = new CardTable();
        int started = Budget.Clock?.Invoke() ?? 0;
        List<PlayingCard> order;
        long positions = 0;
        int shuffles = 0;
        bool proved;
        do
        {
            order = Deal.Shuffled(random);
            Deal.LayOut(table, order, AcesHome);
            int left = Budget.Clock == null || Budget.Milliseconds <= 0 ? 0 : System.Math.Max(1, Budget.Milliseconds - (Budget.Clock() - started));
            SolverAnswer answer = solver.Solve(table, Draw, Passes, new SolverBudget(Budget.PositionsPerShuffle, left, Budget.Clock), cancel);
            if (cancel.IsCancellationRequested)
            {
                Drop();
                return;
            }

            positions += answer.Positions;
            shuffles++;
            proved = answer.Verdict == Verdict.Winnable;
        }
        while (!proved && shuffles < Budget.Shuffles && !TimeUp(started));

        Order = order;
        Proved = proved;
        Shuffles = shuffles;
        Positions = positions;
        Complete();
    }

    private bool TimeUp(int started) => Budget.Clock != null && Budget.Milliseconds > 0 && Budget.Clock() - started >= Budget.Milliseconds;
}

using System;
using System.Collections.Generic;
using System.Threading;

namespace Klondike.Game.Model.Solving;

/// <summary>
/// Finds whether a classic table can still be won, knowing every card, face down or not: a search
/// in depth over the positions the table can reach, made by applying the model's own steps to a
/// copy of the table and taking them back. Safe cards go home at once (<see cref="SafeHome"/>), a
/// king goes to the first empty column only, the stock is the positions it can reach
/// (<see cref="StockReach"/>), and every position is noted by a key that ignores the columns'
/// order, so none is searched twice. A budget of positions and time ends a search undecided.
/// </summary>
/// <remarks>One instance answers one question at a time; it keeps its tables from one to the next.</remarks>
public sealed partial class Solver
{
    /// <summary>A table of 2^22 noted positions, 32 MiB.</summary>
    public const int DEFAULT_TABLE_BITS = 22;

    /// <summary>The search goes no deeper; a line longer than this is left unsearched, and the answer is then at most undecided.</summary>
    public const int MAX_DEPTH = 4000;

    // The share of the positions, in per cent, that the search by the table's own rules gets before the one-card search.
    private const int RulesShare = 60;

    // The clock and the cancellation are looked at this often, in positions; the positions at every one.
    private const int CheckEvery = 256;

    private readonly CardTable work = new();
    private readonly VisitedPositions visited;

    private Frame[] frames = new Frame[256];
    private Candidate[] moves = new Candidate[4096];
    private TableStep[] path = new TableStep[1024];
    private int pathLength;
    private int moveTop;

    private int draw;
    private int passes;

    // Draw one with no limit on the passes: every stock card can be had at any time, at no cost.
    private bool freeStock;

    public Solver(int tableBits = DEFAULT_TABLE_BITS)
    {
        visited = new VisitedPositions(tableBits);
    }

    /// <summary>
    /// The answer for the table at rest, with its recycles made, in classic play with the draw (1 or
    /// 3) and the passes (0 for no limit) given. The table itself is left as it was.
    /// </summary>
    /// <remarks>
    /// With three-card draw or a limit on the passes, the search first plays by those rules with
    /// <see cref="RulesShare"/> of the positions; then, if it found neither, it asks whether one-card
    /// draw with no limit could win, where every stock card is in reach at any time and the stock
    /// costs little to search. Whatever these rules can do that game can do too, so when it cannot
    /// win, neither can these rules.
    /// </remarks>
    public SolverAnswer Solve(CardTable table, int draw, int passes, SolverBudget budget, CancellationToken cancel = default)
    {
        int started = budget.Clock?.Invoke() ?? 0;
        bool free = draw == 1 && passes == ClassicRules.UNLIMITED_PASSES;
        long rulesPositions = free ? budget.Positions : budget.Positions / 100 * RulesShare + budget.Positions % 100 * RulesShare / 100;
        SolverAnswer answer = Search(table, draw, passes, budget with { Positions = rulesPositions }, started, cancel);
        if (free || answer.Verdict != Verdict.Undecided || cancel.IsCancellationRequested)
        {
            return answer;
        }

        SolverAnswer relaxed = Search(table, 1, ClassicRules.UNLIMITED_PASSES, budget with { Positions = budget.Positions - answer.Positions }, started, cancel);
        long positions = answer.Positions + relaxed.Positions;
        return SolverAnswer.Without(relaxed.Verdict == Verdict.NotWinnable ? Verdict.NotWinnable : Verdict.Undecided, positions);
    }

    private SolverAnswer Search(CardTable table, int draw, int passes, SolverBudget budget, int started, CancellationToken cancel)
    {
        this.draw = draw == 1 ? 1 : Rules.THREE_CARD_DRAW;
        this.passes = passes;
        freeStock = this.draw == 1 && passes == ClassicRules.UNLIMITED_PASSES;
        table.CopyTo(work);
        work.ClearUndo();
        visited.Clear();
        pathLength = 0;
        moveTop = 0;

        long positions = 1;
        bool cut = false;

        SendSafeCardsHome();
        Scan();
        if (Finished(out IReadOnlyList<TableStep> rest))
        {
            return Won(table, rest, positions);
        }

        if (StuckCards.Any(work))
        {
            return SolverAnswer.Without(Verdict.NotWinnable, positions);
        }

        visited.Add(Key());
        NoteTurnedFurther();
        int depth = 0;
        Enter(0, 0);
        while (depth >= 0)
        {
            ref Frame frame = ref frames[depth];
            if (frame.Next == frame.End)
            {
                UndoTo(frame.StepBase);
                moveTop = frame.Start;
                depth--;
                continue;
            }

            Candidate move = moves[frame.Next++];
            int mark = pathLength;
            Make(move);
            bool kingToEmpty = KingToEmpty(move);
            positions++;
            if (positions >= budget.Positions || (positions % CheckEvery == 0 && OutOfTime(budget, started, cancel)))
            {
                return SolverAnswer.Without(Verdict.Undecided, positions);
            }

            SendSafeCardsHome();
            Scan();
            if (Finished(out rest))
            {
                return Won(table, rest, positions);
            }

            if (!visited.Add(Key()))
            {
                UndoTo(mark);
                continue;
            }

            NoteTurnedFurther();

            // A king in the last empty column may leave another king's face-down cards for ever shut.
            if (kingToEmpty && firstEmptyColumn < 0 && StuckCards.Any(work))
            {
                UndoTo(mark);
                continue;
            }

            if (depth + 1 >= MAX_DEPTH)
            {
                cut = true;
                UndoTo(mark);
                continue;
            }

            depth++;
            Enter(depth, mark);
        }

        return SolverAnswer.Without(cut ? Verdict.Undecided : Verdict.NotWinnable, positions);
    }

    /// <summary>True when the move just made laid a king in an empty column.</summary>
    private bool KingToEmpty(Candidate move)
    {
        Pile to = Pile.FromNumber(move.To);
        return to.Kind == PileKind.Column && work.Count(to) == (move.FromStock ? 1 : move.Count) && (work.Cards(to)[0] & 0x3F) % PlayingCard.SUIT_SIZE == PlayingCard.KING;
    }

    private static bool OutOfTime(SolverBudget budget, int started, CancellationToken cancel)
    {
        if (cancel.IsCancellationRequested)
        {
            return true;
        }

        // Ticks wrap; their difference does not.
        return budget.Clock != null && budget.Milliseconds > 0 && budget.Clock() - started >= budget.Milliseconds;
    }

    /// <summary>Opens a frame for the position just reached, with its moves best first.</summary>
    private void Enter(int depth, int stepBase)
    {
        if (depth == frames.Length)
        {
            Array.Resize(ref frames, frames.Length * 2);
        }

        int start = moveTop;
        Generate();
        SortBest(start, moveTop);
        frames[depth] = new Frame { StepBase = stepBase, Start = start, Next = start, End = moveTop };
    }

    private void SortBest(int start, int end)
    {
        for (int i = start + 1; i < end; i++)
        {
            Candidate c = moves[i];
            int k = i - 1;
            while (k >= start && moves[k].Score < c.Score)
            {
                moves[k + 1] = moves[k];
                k--;
            }

            moves[k + 1] = c;
        }
    }

    private void Push(TableStep step)
    {
        work.Apply(step);
        if (pathLength == path.Length)
        {
            Array.Resize(ref path, path.Length * 2);
        }

        path[pathLength++] = step;
    }

    private void UndoTo(int mark)
    {
        while (pathLength > mark)
        {
            work.Undo(path[--pathLength]);
        }
    }

    private void AddMove(Candidate move)
    {
        if (moveTop == moves.Length)
        {
            Array.Resize(ref moves, moves.Length * 2);
        }

        moves[moveTop++] = move;
    }

    /// <summary>A winning answer: the steps that led here and those that finish, as the clicks and moves a player makes from the table asked about.</summary>
    private SolverAnswer Won(CardTable table, IReadOnlyList<TableStep> rest, long positions)
    {
        var steps = new List<TableStep>(pathLength + rest.Count);
        for (int i = 0; i < pathLength; i++)
        {
            steps.Add(path[i]);
        }

        steps.AddRange(rest);
        return new SolverAnswer(Verdict.Winnable, Clicks(table, steps, draw), positions);
    }

    /// <summary>
    /// The steps as the game makes them: a turn of many cards becomes the clicks that turn them, one
    /// or three at a time (fewer when the stock holds fewer).
    /// </summary>
    internal static List<TableStep> Clicks(CardTable table, IReadOnlyList<TableStep> steps, int draw)
    {
        CardTable replay = table.Copy();
        var line = new List<TableStep>(steps.Count);
        foreach (TableStep step in steps)
        {
            if (step.Kind != StepKind.Turn)
            {
                line.Add(step);
                replay.Apply(step);
                continue;
            }

            for (int left = step.Count; left > 0;)
            {
                int stock = replay.StockCount();
                TableStep click = TableStep.Turned(draw < stock ? draw : stock);
                line.Add(click);
                replay.Apply(click);
                left -= click.Count;
            }
        }

        return line;
    }

    private struct Frame
    {
        public int StepBase;
        public int Start;
        public int Next;
        public int End;
    }
}

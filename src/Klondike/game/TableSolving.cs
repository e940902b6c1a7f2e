using System;
using System.Collections.Generic;
using System.Globalization;
using Klondike.Config;
using Klondike.Game.Model;
using Klondike.Game.Model.Solving;
using Klondike.Engine.Tasks;

namespace Klondike.Game;

public sealed partial class GameScene
{
    // The table's hash last asked about, the last winning line known and the table it starts from.
    private ulong askedHash;
    private SolverAnswer? known;
    private ulong knownHash;

    // The history of the table last shown lost: every table whose history goes on from it is lost too.
    private TableStep[]? lostHistory;
    private ulong lostCheckedHash;
    private bool lostCached;

    // HINT asked the solver; its answer shows when it comes, unless the table or the player has moved on.
    private TableQuestion? hintQuestion;

    // Classic play dealing only winnable deals: the deal waits for the solver's shuffle.
    private DealQuestion? dealQuestion;
    private bool skipWhenDealt;

    /// <summary>True when classic play deals only deals the solver has shown can be won.</summary>
    internal bool winnableOnly;

    /// <summary>True when the solver has shown that no line of play wins this game any more.</summary>
    public bool Lost
    {
        get
        {
            if (lostHistory == null)
            {
                return false;
            }

            if (lostCheckedHash != table.Hash)
            {
                lostCheckedHash = table.Hash;
                lostCached = GoesOnFrom(lostHistory);
            }

            return lostCached;
        }
    }

    /// <summary>True while the deal waits for the solver's shuffle.</summary>
    internal bool DealOrderPending => dealQuestion != null;

    /// <summary>Classic play on a whole table, with the game's solver there to ask.</summary>
    private bool Solvable => rules is ClassicRules && table.CardCount == PlayingCard.COUNT && services.Solver != null;

    private int Passes => rules is ClassicRules classic ? classic.Passes : ClassicRules.UNLIMITED_PASSES;

    private SolverLimits Limits => services.Solver?.Limits ?? new SolverLimits();

    /// <summary>
    /// Once a frame: a classic table that has changed since it was last asked about is asked about
    /// again, on the solver's worker, unless what is known already answers: a table after one shown
    /// lost is lost, and the move a known line makes leaves the rest of the line to win.
    /// </summary>
    private void WatchTable()
    {
        if (!Solvable || DealRunning || IsWon || table.Hash == askedHash)
        {
            return;
        }

        ulong before = askedHash;
        askedHash = table.Hash;
        if (Lost || (known != null && knownHash == askedHash))
        {
            return;
        }

        if (known != null && knownHash == before && known.Line.Count > 0 && table.UndoCommands.Count > 0 && table.UndoCommands[^1] == known.Line[0])
        {
            known = known with { Line = Rest(known.Line) };
            knownHash = askedHash;
            return;
        }

        SolverLimits limits = Limits;
        Ask(new SolverBudget(limits.CheckPositions, limits.CheckMilliseconds, Ticks), forHint: false);
    }

    private TableQuestion Ask(SolverBudget budget, bool forHint)
    {
        TableQuestion question = services.Solver!.Worker.Ask(table, DrawCount, Passes, budget);
        StartTask(AwaitAnswer(question, table.Hash, forHint));
        return question;
    }

    /// <summary>The host's ticks, read on the worker for the time budgets.</summary>
    private Func<int> Ticks
    {
        get
        {
            var ticks = Host.Ticks;
            return () => ticks.Milliseconds;
        }
    }

    private IEnumerator<Wait?> AwaitAnswer(TableQuestion question, ulong hash, bool forHint)
    {
        yield return Wait.Until(() => question.IsDone);
        if (question.Error != null)
        {
            Log.Line("Solver failed: " + question.Error.Message);
        }

        // A table that has moved on is asked about anew; an answer about the old one says nothing of it.
        if (!question.IsAnswered || table.Hash != hash)
        {
            yield break;
        }

        // What the answer changes (the word, a hint) shows in the next frame, which a still window must not wait for.
        Host.WakeAt(Host.Time);
        SolverAnswer answer = question.Result!;
        switch (answer.Verdict)
        {
            case Verdict.Winnable:
                known = answer;
                knownHash = hash;
                break;
            case Verdict.NotWinnable:
                if (lostHistory == null || !Lost)
                {
                    Log.Line("The solver finds no line that wins this game any more (" + answer.Positions.ToString(CultureInfo.InvariantCulture) + " positions)");
                }

                lostHistory = new List<TableStep>(table.UndoCommands).ToArray();
                lostCheckedHash = 0;
                break;
            default:
                // The hint's short search left the question open: the longer one asks again.
                if (forHint)
                {
                    askedHash = 0;
                }

                break;
        }

        if (forHint && hintQuestion == question)
        {
            hintQuestion = null;
            ShowKnowingHint();
        }
    }

    /// <summary>The first move of the line known to win this table, or today's classic hint when none is known.</summary>
    private void ShowKnowingHint()
    {
        if (known != null && knownHash == table.Hash && known.Line.Count > 0)
        {
            Show(HintOf(known.Line[0]));
            return;
        }

        Show(rules.Hint(table, lastHintedCard?.Value));
    }

    /// <summary>HINT in classic play: the known line's first move at once, else the solver is asked, briefly.</summary>
    private void KnowingHint()
    {
        if (Lost || (known != null && knownHash == table.Hash))
        {
            ShowKnowingHint();
            return;
        }

        SolverLimits limits = Limits;
        hintQuestion = Ask(new SolverBudget(limits.HintPositions, limits.HintMilliseconds, Ticks), forHint: true);
        askedHash = table.Hash;
    }

    /// <summary>What the hint shows for a step of a line: the card to move and where, or the stock to click.</summary>
    private HintMove HintOf(TableStep step) => step.Kind switch
    {
        StepKind.Move => new HintMove
        {
            Card = table[step.From, table.Count(step.From) - step.Count].Value,
            Target = step.To,
            OntoCard = step.To.Kind == PileKind.Column && table.Count(step.To) > 0,
            StockCard = -1,
        },
        StepKind.Turn => HintMove.None with { StockCard = table.StockCount() - 1 },
        _ => HintMove.None with { StockPlace = true },
    };

    /// <summary>A player's press takes the place of a hint still on its way.</summary>
    private void DropHintOnTheWay() => hintQuestion = null;

    /// <summary>
    /// Asks the solver for a winnable deal from the seed, whose first shuffle is the plain deal's; a
    /// restart of such a deal takes the shuffle it took at first, without asking again.
    /// </summary>
    private void AskForWinnableDeal(int seed, bool replay, List<PlayingCard> order)
    {
        if (!winnableOnly || services.Solver is not SolverService solver)
        {
            Prefs.DeleteKey(PrefKeys.DEAL_SHUFFLES);
            return;
        }

        int shuffles = Prefs.GetInt(PrefKeys.DEAL_SHUFFLES, 1);
        if (replay)
        {
            order.Clear();
            order.AddRange(Deal.Shuffled(seed, shuffles));
            return;
        }

        Prefs.DeleteKey(PrefKeys.DEAL_SHUFFLES);
        SolverLimits limits = solver.Limits;
        dealQuestion = solver.Worker.AskDeal(seed, DrawCount, Passes, rules.DealSendsAcesHome, new DealBudget(limits.DealPositions, limits.DealShuffles, limits.DealMilliseconds, Ticks));
    }

    /// <summary>The deal's wait for the solver's shuffle: none when it is there already.</summary>
    private Wait? WinnableDealDue() => dealQuestion is DealQuestion question && !question.IsDone ? Wait.Until(() => question.IsDone) : null;

    /// <summary>Takes the solver's shuffle: the stock lies in its order, face down, for the deal to lay out.</summary>
    private void TakeWinnableDeal()
    {
        DealQuestion question = dealQuestion!;
        dealQuestion = null;
        if (!question.IsAnswered)
        {
            Log.Line("No winnable deal came from the solver: the first shuffle is dealt");
            return;
        }

        if (!question.Proved)
        {
            Log.Line("No deal shown winnable in " + question.Shuffles.ToString(CultureInfo.InvariantCulture) + " shuffles: the last one is dealt");
        }

        // A restart deals this shuffle again; the deal's first save keeps the note.
        if (question.Shuffles > 1)
        {
            Prefs.SetInt(PrefKeys.DEAL_SHUFFLES, question.Shuffles);
        }

        Restack(question.Order);
    }

    /// <summary>Lays the stock anew in the order given, every card face down at its place.</summary>
    private void Restack(IReadOnlyList<PlayingCard> order)
    {
        Deal.Stock(table, order);
        dealOrder.Clear();
        dealOrder.AddRange(order);
        for (int j = 0; j < order.Count; j++)
        {
            Card card = CardOf(order[j]);
            card.prefab!.Position = layout.StockPlace(j);
            card.Renderer!.SortingOrder = j;
        }
    }

    /// <summary>True when this table's history begins with the steps given: it was played on from that table.</summary>
    private bool GoesOnFrom(TableStep[] history)
    {
        IReadOnlyList<TableStep> now = table.UndoCommands;
        if (now.Count < history.Length)
        {
            return false;
        }

        for (int k = 0; k < history.Length; k++)
        {
            if (now[k] != history[k])
            {
                return false;
            }
        }

        return true;
    }

    private static TableStep[] Rest(IReadOnlyList<TableStep> line)
    {
        var rest = new TableStep[line.Count - 1];
        for (int k = 1; k < line.Count; k++)
        {
            rest[k - 1] = line[k];
        }

        return rest;
    }
}

using System.Collections.Generic;
using System.Globalization;

namespace Klondike.Game.Model;

/// <summary>
/// Classic Klondike: the stock is dealt once. A turn lays its top one or three cards face up on the
/// waste, the last on top; an empty stock turns the whole waste back over, in order, while passes are
/// left. Undo takes back every step, move, turn or recycle alike, back to the deal. A table with an
/// empty stock and every card face up finishes itself on request.
/// </summary>
public sealed class ClassicRules : IRuleSet
{
    /// <summary>No limit on the passes through the stock.</summary>
    public const int UNLIMITED_PASSES = 0;

    /// <summary>The root's "rules" of a classic game's file.</summary>
    public const string NAME = "classic";

    public ClassicRules(int passes)
    {
        Passes = passes;
    }

    /// <summary>The pass limits a player may choose: unlimited, three or one.</summary>
    public static IReadOnlyList<int> PassChoices { get; } = new[] { UNLIMITED_PASSES, 3, 1 };

    /// <summary>Passes allowed through the stock, 0 for no limit.</summary>
    public int Passes { get; }

    public RuleSet Kind => RuleSet.Classic;

    /// <summary>Classic Klondike leaves every card where it was dealt: an ace turned up is the player's to play.</summary>
    public bool DealSendsAcesHome => false;

    public int UndoDepth => int.MaxValue;

    /// <summary>True when the passes allow another recycle after the ones made.</summary>
    public static bool PassLeft(int recycles, int passes) => passes == UNLIMITED_PASSES || recycles + 1 < passes;

    /// <summary>True when the waste may be turned back over into an empty stock: there is a waste, and the passes allow another.</summary>
    public bool MayRecycle(CardTable table) =>
        table.Count(Pile.Stock) > 0 && table.StockCount() == 0 && PassLeft(table.Recycles, Passes);

    /// <summary>Turns one or three cards from the stock, or turns the waste back over while passes are left; each is a step undo takes back.</summary>
    public bool TapStock(CardTable table, int draw, int seed, out TableStep made)
    {
        int stock = table.StockCount();
        if (stock > 0)
        {
            made = TableStep.Turned(draw < stock ? draw : stock);
        }
        else if (MayRecycle(table))
        {
            made = TableStep.Recycled(table.Count(Pile.Stock));
        }
        else
        {
            made = default;
            return false;
        }

        table.Do(made, UndoDepth);
        return true;
    }

    public bool ResumeSaved(CardTable table, int draw, int seed, out TableStep made)
    {
        made = default;
        return false;
    }

    public bool StockSpent(CardTable table) => table.StockCount() == 0 && !PassLeft(table.Recycles, Passes);

    /// <summary>With a limit, the passes not yet begun: three passes are two recycles.</summary>
    public int? RecyclesLeft(CardTable table) => Passes == UNLIMITED_PASSES ? null : System.Math.Max(0, Passes - 1 - table.Recycles);

    /// <summary>True when the game can finish itself: stock and waste are empty, every card is face up, and cards are left to go home.</summary>
    public bool MayFinish(CardTable table)
    {
        if (table.Count(Pile.Stock) > 0 || Rules.IsWon(table))
        {
            return false;
        }

        for (int i = 0; i < Pile.COLUMNS; i++)
        {
            foreach (byte bits in table.Cards(Pile.Column(i)))
            {
                if (!TableCard.FromBits(bits).FaceUp)
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>
    /// The next card of a finish and where it goes, or null when none can go: of the columns' top cards
    /// that a foundation takes, the lowest (the first column's on a tie), to the foundation that takes it
    /// (an ace to the first empty one). Played over and over, this brings every card home in an order a
    /// player could play it, since the lowest card left always lies on top of its column.
    /// </summary>
    public static (Pile From, Pile To)? NextHome(CardTable table)
    {
        (Pile From, Pile To)? best = null;
        int lowest = int.MaxValue;
        for (int j = 0; j < Pile.COLUMNS; j++)
        {
            Pile column = Pile.Column(j);
            if (table.Count(column) == 0)
            {
                continue;
            }

            TableCard top = table.Top(column);
            if (!top.FaceUp || top.Number >= lowest)
            {
                continue;
            }

            if (FoundationFor(table, top) is int i)
            {
                best = (column, Pile.Foundation(i));
                lowest = top.Number;
            }
        }

        return best;
    }

    /// <summary>
    /// The classic hint: a move on the table as <see cref="Rules.Hint"/> finds it (the waste's top card
    /// among the cards it looks at), else the waste's top card to a foundation; only when no card can
    /// move, the stock: its top card when it can turn, or its empty place when the waste can be turned
    /// back over. A card hinted last (<paramref name="skip"/>) is passed over, but when it is the only
    /// one that can move it is hinted again, never the stock.
    /// </summary>
    public HintMove Hint(CardTable table, PlayingCard? skip)
    {
        HintMove? found = CardHint(table, skip) ?? (skip != null ? CardHint(table, null) : null);
        if (found is HintMove move)
        {
            return move;
        }

        int stock = table.StockCount();
        if (stock > 0)
        {
            return HintMove.None with { StockCard = stock - 1 };
        }

        return HintMove.None with { StockPlace = MayRecycle(table) };
    }

    /// <summary>
    /// Why the classic table at rest is not one the game can reach, or null when it is: as
    /// <see cref="Rules.RestFault"/> has it, with the whole waste face up after a face-down stock, no
    /// more recycles made than the passes allow, and an undo list that leads back to a deal.
    /// </summary>
    public string? RestFault(CardTable table)
    {
        int stock = table.StockCount();
        for (int j = stock; j < table.Count(Pile.Stock); j++)
        {
            if (!table[Pile.Stock, j].FaceUp)
            {
                return "the waste has " + table[Pile.Stock, j].Value + " face down";
            }
        }

        int recycles = table.Recycles;
        if (recycles < 0 || (Passes != UNLIMITED_PASSES && recycles >= Passes))
        {
            return Number(recycles) + " recycles made with " + Number(Passes) + " passes";
        }

        return Rules.RestFault(table, table.Count(Pile.Stock) - stock) ?? HistoryFault(table);
    }

    /// <summary>
    /// Why the undo list does not lead back from the table to a deal, or null when it does: taken back
    /// step by step on a copy, every step must find its cards, and the table reached must be one the
    /// deal leaves (no recycle made, the whole stock face down, every column no longer than its deal
    /// with only its top card face up, each foundation empty or holding the lone ace the deal sent up).
    /// </summary>
    public static string? HistoryFault(CardTable table)
    {
        // The copy goes back without an undo list of its own, so a step's check copies no history: a long game's check stays linear.
        CardTable copy = table.Copy();
        copy.ClearUndo();
        IReadOnlyList<TableStep> history = table.UndoCommands;
        for (int k = history.Count - 1; k >= 0; k--)
        {
            if (StepFault(copy, history[k]) is string fault)
            {
                return "step " + Number(k) + " " + fault;
            }

            copy.Undo(history[k]);
        }

        return copy.Recycles != 0 ? "the history begins after " + Number(copy.Recycles) + " recycles" : DealFault(copy);
    }

    public SavedRules? SavedPart(CardTable table) => new(NAME, Passes, table.Recycles, table.UndoCommands);

    public string? SavedFault(SavedRules? saved)
    {
        if (saved == null)
        {
            return "the file holds an endless stock's game";
        }

        return saved.Passes != Passes ? "the file's game allows " + Number(saved.Passes) + " passes, not " + Number(Passes) : null;
    }

    public (string Name, string KeyPrefix) Statistics(bool threeCards) =>
        threeCards ? ("Classic, draw three", "Classic Draw 3 ") : ("Classic, draw one", "Classic Draw 1 ");

    private static HintMove? CardHint(CardTable table, PlayingCard? skip)
    {
        HintMove move = Rules.Hint(table, skip);
        if (move.Card != null)
        {
            return move;
        }

        int count = table.Count(Pile.Stock);
        if (count > 0)
        {
            TableCard top = table.Top(Pile.Stock);
            if (top.FaceUp && top.Value != skip && FoundationFor(table, top) is int i)
            {
                return new HintMove { Card = top.Value, Target = Pile.Foundation(i), OntoCard = false, StockCard = -1 };
            }
        }

        return null;
    }

    private static int? FoundationFor(CardTable table, TableCard card)
    {
        for (int i = 0; i < Pile.FOUNDATIONS; i++)
        {
            if (Rules.FitsFoundation(table, Pile.Foundation(i), card))
            {
                return i;
            }
        }

        return null;
    }

    private static string? DealFault(CardTable dealt)
    {
        for (int i = 0; i < Pile.COLUMNS; i++)
        {
            Pile column = Pile.Column(i);
            int count = dealt.Count(column);
            for (int k = 0; k < count; k++)
            {
                if (count > i + 1 || dealt[column, k].FaceUp != (k == count - 1))
                {
                    return "the history begins with column " + Number(i) + " not as dealt";
                }
            }
        }

        for (int i = 0; i < Pile.FOUNDATIONS; i++)
        {
            Pile foundation = Pile.Foundation(i);
            int count = dealt.Count(foundation);
            if (count > 1 || (count == 1 && dealt[foundation, 0].Number != PlayingCard.ACE))
            {
                return "the history begins with more than an ace on a foundation";
            }
        }

        return dealt.StockCount() == dealt.Count(Pile.Stock) ? null : "the history begins with a turned stock";
    }

    private static string? StepFault(CardTable table, TableStep step)
    {
        int waste = table.Count(Pile.Stock) - table.StockCount();
        switch (step.Kind)
        {
            case StepKind.Turn:
                return step.Count < 1 || step.Count > waste ? "turns " + Number(step.Count) + " of a waste of " + Number(waste) : null;
            case StepKind.Recycle:
                return table.Recycles < 1 || waste != 0 || step.Count != table.Count(Pile.Stock) ? "is a recycle the table does not show" : null;
            case StepKind.Move:
                break;
            default:
                return "is no step of classic play";
        }

        if (step.From == step.To || step.To.Kind == PileKind.Stock)
        {
            return "names no pile";
        }

        int target = table.Count(step.To);
        if (step.Count < 1 || step.Count > target || (step.To.Kind == PileKind.Foundation && step.Count != 1))
        {
            return "moves " + Number(step.Count) + " cards from a pile of " + Number(target);
        }

        int source = table.Count(step.From);
        if (step.TurnedUnder && (source == 0 || !table.Top(step.From).FaceUp || step.From.Kind != PileKind.Column))
        {
            return "turned up a card that is not there";
        }

        if (source + step.Count > CardTable.CAPACITY)
        {
            return "moves onto a full pile";
        }

        // The cards went where the rules let them: back on the source as they were, they must have fitted the target.
        CardTable before = table.Copy();
        before.Undo(step);
        int index = before.Count(step.From) - step.Count;
        if (Rules.PickUp(before, step.From, index) < step.Count || !Rules.MayMove(before, step.From, index, step.Count, step.To))
        {
            return "is a move the rules refuse";
        }

        return null;
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}

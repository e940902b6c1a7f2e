using System.Collections.Generic;
using System.Globalization;

namespace Klondike.Game.Model;

/// <summary>
/// Classic Klondike's stock and waste, its undo, its finish and its hint, as functions of the table
/// beside <see cref="Rules"/>, which still decides every move between piles. The stock is dealt once:
/// a turn lays its top one or three cards face up on the waste, the last on top; an empty stock turns
/// the whole waste back over, in order, while passes are left. The stock and the waste share one list,
/// the face-down stock first and the face-up waste after it, so the waste's top card is the list's
/// last card, the one card of it that plays.
/// </summary>
public static class ClassicRules
{
    /// <summary>No limit on the passes through the stock.</summary>
    public const int UNLIMITED_PASSES = 0;

    /// <summary>The pass limits a player may choose: unlimited, three or one.</summary>
    public static IReadOnlyList<int> PassChoices { get; } = new[] { UNLIMITED_PASSES, 3, 1 };

    /// <summary>How many cards of the list are the stock: the face-down ones before the first face-up card.</summary>
    public static int StockCount(IReadOnlyList<TableCard> deck)
    {
        int count = 0;
        while (count < deck.Count && !deck[count].FaceUp)
        {
            count++;
        }

        return count;
    }

    /// <summary>True when a tap on the stock turns cards: the stock holds any.</summary>
    public static bool CanTurn(IReadOnlyList<TableCard> deck) => StockCount(deck) > 0;

    /// <summary>
    /// True when the waste may be turned back over into an empty stock: there is a waste, and the
    /// passes allow another (<paramref name="recycles"/> made so far, against a limit of passes, 0 for none).
    /// </summary>
    public static bool MayRecycle(IReadOnlyList<TableCard> deck, int recycles, int passes) =>
        deck.Count > 0 && StockCount(deck) == 0 && PassLeft(recycles, passes);

    /// <summary>True when the passes allow another recycle after the ones made.</summary>
    public static bool PassLeft(int recycles, int passes) => passes == UNLIMITED_PASSES || recycles + 1 < passes;

    /// <summary>Turns up to <paramref name="draw"/> cards from the stock's top onto the waste, face up, the last on top.</summary>
    public static ClassicStep Turn<T>(List<T> deck, int draw)
        where T : TableCard
    {
        int stock = StockCount(deck);
        int n = draw < stock ? draw : stock;
        for (int i = 0; i < n; i++)
        {
            T card = deck[stock - 1 - i];
            deck.RemoveAt(stock - 1 - i);
            card.FaceUp = true;
            deck.Add(card);
        }

        return ClassicStep.Turned(n);
    }

    /// <summary>Turns the whole waste back over into the stock: its first card becomes the stock's top, so the next pass turns in the same order.</summary>
    public static ClassicStep Recycle<T>(List<T> deck)
        where T : TableCard
    {
        deck.Reverse();
        foreach (T card in deck)
        {
            card.FaceUp = false;
        }

        return ClassicStep.Recycled(deck.Count);
    }

    /// <summary>
    /// The step of laying the group of <paramref name="count"/> cards from <paramref name="index"/> of
    /// one pile on another, as it is about to be made (the piles as they lie before it).
    /// </summary>
    public static ClassicStep MoveStep(TableView table, Pile from, int index, int count, Pile to) =>
        ClassicStep.Moved(from, to, count, from.Kind == PileKind.Column && index > 0 && !table[from][index - 1].FaceUp);

    /// <summary>Makes the move: the group goes from the top of one pile onto another, and a face-down card it leaves on top of a column turns up.</summary>
    public static ClassicStep Move<T>(ClassicPiles<T> piles, Pile from, Pile to, int count)
        where T : TableCard
    {
        List<T> source = piles[from];
        int index = source.Count - count;
        ClassicStep step = MoveStep(piles.View, from, index, count, to);
        piles[to].AddRange(source.GetRange(index, count));
        source.RemoveRange(index, count);
        if (step.TurnedUnder)
        {
            source[^1].FaceUp = true;
        }

        return step;
    }

    /// <summary>Takes the step back: the piles lie as they did before it. Returns the recycles made after it.</summary>
    public static int Undo<T>(ClassicPiles<T> piles, ClassicStep step, int recycles)
        where T : TableCard
    {
        List<T> deck = piles.Deck;
        switch (step.Kind)
        {
            case ClassicStepKind.Turn:
                for (int i = 0; i < step.Count; i++)
                {
                    T card = deck[^1];
                    deck.RemoveAt(deck.Count - 1);
                    card.FaceUp = false;
                    deck.Insert(StockCount(deck), card);
                }

                return recycles;
            case ClassicStepKind.Recycle:
                deck.Reverse();
                foreach (T card in deck)
                {
                    card.FaceUp = true;
                }

                return recycles - 1;
            default:
                List<T> source = piles[step.From];
                List<T> target = piles[step.To];
                if (step.TurnedUnder)
                {
                    source[^1].FaceUp = false;
                }

                source.AddRange(target.GetRange(target.Count - step.Count, step.Count));
                target.RemoveRange(target.Count - step.Count, step.Count);
                return recycles;
        }
    }

    /// <summary>True when the game can finish itself: stock and waste are empty, every card is face up, and cards are left to go home.</summary>
    public static bool CanFinish(TableView table)
    {
        if (table.Stock.Count > 0 || Rules.IsWon(table))
        {
            return false;
        }

        foreach (IReadOnlyList<TableCard> column in table.Columns)
        {
            foreach (TableCard card in column)
            {
                if (!card.FaceUp)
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
    public static (Pile From, Pile To)? NextHome(TableView table)
    {
        (Pile From, Pile To)? best = null;
        int lowest = int.MaxValue;
        for (int j = 0; j < table.Columns.Count; j++)
        {
            IReadOnlyList<TableCard> column = table.Columns[j];
            if (column.Count == 0 || !column[^1].FaceUp || column[^1].Value.Number >= lowest)
            {
                continue;
            }

            if (FoundationFor(table, column[^1]) is int i)
            {
                best = (Pile.Column(j), Pile.Foundation(i));
                lowest = column[^1].Value.Number;
            }
        }

        return best;
    }

    private static int? FoundationFor(TableView table, TableCard card)
    {
        for (int i = 0; i < table.Foundations.Count; i++)
        {
            if (Rules.FitsFoundation(table.Foundations[i], card))
            {
                return i;
            }
        }

        return null;
    }

    /// <summary>
    /// The classic hint: a move on the table as <see cref="Rules.Hint"/> finds it (the waste's top card
    /// among the cards it looks at), else the waste's top card to a foundation; only when no card can
    /// move, the stock: its top card when it can turn, or its empty place when the waste can be turned
    /// back over. A card hinted last (<paramref name="skip"/>) is passed over, but when it is the only
    /// one that can move it is hinted again, never the stock.
    /// </summary>
    public static ClassicHint Hint(TableView table, TableCard? skip, int recycles, int passes)
    {
        HintMove? found = CardHint(table, skip) ?? (skip != null ? CardHint(table, null) : null);
        if (found is HintMove move)
        {
            return new ClassicHint(move, false);
        }

        int stock = StockCount(table.Stock);
        if (stock > 0)
        {
            return new ClassicHint(HintMove.None with { StockCard = stock - 1 }, false);
        }

        return new ClassicHint(HintMove.None, MayRecycle(table.Stock, recycles, passes));
    }

    private static HintMove? CardHint(TableView table, TableCard? skip)
    {
        HintMove move = Rules.Hint(table, skip);
        if (move.Card != null)
        {
            return move;
        }

        IReadOnlyList<TableCard> waste = table.Stock;
        if (waste.Count > 0 && waste[^1].FaceUp && !ReferenceEquals(waste[^1], skip) && FoundationFor(table, waste[^1]) is int i)
        {
            return new HintMove { Card = waste[^1], Target = Pile.Foundation(i), OntoCard = false, StockCard = -1 };
        }

        return null;
    }

    /// <summary>
    /// Why the classic table at rest is not one the game can reach, or null when it is: as
    /// <see cref="Rules.RestFault"/> has it, with the whole waste face up after a face-down stock, and
    /// no more recycles made than the passes allow.
    /// </summary>
    public static string? RestFault(TableView table, int recycles, int passes)
    {
        IReadOnlyList<TableCard> deck = table.Stock;
        int stock = StockCount(deck);
        for (int j = stock; j < deck.Count; j++)
        {
            if (!deck[j].FaceUp)
            {
                return "the waste has " + deck[j].Value + " face down";
            }
        }

        if (recycles < 0 || (passes != UNLIMITED_PASSES && recycles >= passes))
        {
            return Number(recycles) + " recycles made with " + Number(passes) + " passes";
        }

        return Rules.RestFault(table, deck.Count - stock);
    }

    /// <summary>
    /// Why the undo history does not lead back from the table to a deal, or null when it does: taken
    /// back step by step on a copy, every step must find its cards, and the table reached must be one
    /// the deal leaves (no recycle made, the whole stock face down, every column no longer than its deal
    /// with only its top card face up, each foundation empty or holding the lone ace the deal sent up).
    /// </summary>
    public static string? HistoryFault(TableView table, IReadOnlyList<ClassicStep> history, int recycles)
    {
        ClassicPiles<TableCard> copy = Copy(table);
        for (int k = history.Count - 1; k >= 0; k--)
        {
            if (StepFault(copy, history[k], recycles) is string fault)
            {
                return "step " + Number(k) + " " + fault;
            }

            recycles = Undo(copy, history[k], recycles);
        }

        return recycles != 0 ? "the history begins after " + Number(recycles) + " recycles" : DealFault(copy);
    }

    private static string? DealFault(ClassicPiles<TableCard> dealt)
    {
        for (int i = 0; i < dealt.Columns.Count; i++)
        {
            List<TableCard> column = dealt.Columns[i];
            if (column.Count > i + 1 || (column.Count > 0 && StockCount(column) != column.Count - 1))
            {
                return "the history begins with column " + Number(i) + " not as dealt";
            }
        }

        foreach (List<TableCard> foundation in dealt.Foundations)
        {
            if (foundation.Count > 1 || (foundation.Count == 1 && foundation[0].Value.Number != PlayingCard.ACE))
            {
                return "the history begins with more than an ace on a foundation";
            }
        }

        return StockCount(dealt.Deck) == dealt.Deck.Count ? null : "the history begins with a turned stock";
    }

    private static string? StepFault(ClassicPiles<TableCard> piles, ClassicStep step, int recycles)
    {
        List<TableCard> deck = piles.Deck;
        int waste = deck.Count - StockCount(deck);
        switch (step.Kind)
        {
            case ClassicStepKind.Turn:
                return step.Count < 1 || step.Count > waste ? "turns " + Number(step.Count) + " of a waste of " + Number(waste) : null;
            case ClassicStepKind.Recycle:
                return recycles < 1 || waste != 0 || step.Count != deck.Count ? "is a recycle the table does not show" : null;
        }

        if (!IsPile(piles, step.From) || !IsPile(piles, step.To) || step.From == step.To || step.To.Kind == PileKind.Stock)
        {
            return "names no pile";
        }

        List<TableCard> target = piles[step.To];
        List<TableCard> source = piles[step.From];
        if (step.Count < 1 || step.Count > target.Count || (step.To.Kind == PileKind.Foundation && step.Count != 1))
        {
            return "moves " + Number(step.Count) + " cards from a pile of " + Number(target.Count);
        }

        if (step.TurnedUnder && (source.Count == 0 || !source[^1].FaceUp || step.From.Kind != PileKind.Column))
        {
            return "turned up a card that is not there";
        }

        // The cards went where the rules let them: back on the source as they were, they must have fitted the target.
        var before = Copy(piles.View);
        Undo(before, step, recycles);
        List<TableCard> from = before[step.From];
        int index = from.Count - step.Count;
        if (Rules.PickUp(before.View, step.From, index) < step.Count || !Rules.MayMove(before.View, step.From, index, step.Count, step.To))
        {
            return "is a move the rules refuse";
        }

        return null;
    }

    private static bool IsPile(ClassicPiles<TableCard> piles, Pile pile) => pile.Kind switch
    {
        PileKind.Stock => pile.Index == 0,
        PileKind.Foundation => pile.Index >= 0 && pile.Index < piles.Foundations.Count,
        _ => pile.Index >= 0 && pile.Index < piles.Columns.Count,
    };

    private static ClassicPiles<TableCard> Copy(TableView table)
    {
        var foundations = new List<List<TableCard>>();
        foreach (IReadOnlyList<TableCard> pile in table.Foundations)
        {
            foundations.Add(CopyPile(pile));
        }

        var columns = new List<List<TableCard>>();
        foreach (IReadOnlyList<TableCard> pile in table.Columns)
        {
            columns.Add(CopyPile(pile));
        }

        return new ClassicPiles<TableCard>(CopyPile(table.Stock), foundations, columns);
    }

    private static List<TableCard> CopyPile(IReadOnlyList<TableCard> pile)
    {
        var copy = new List<TableCard>(pile.Count);
        foreach (TableCard card in pile)
        {
            copy.Add(new TableCard(card.Value, card.FaceUp));
        }

        return copy;
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The classic hint: a card and where it goes, or the stock's card to mark, or the empty stock place to mark for a recycle.</summary>
public readonly record struct ClassicHint(HintMove Move, bool StockPlace);

using System;
using System.Collections.Generic;

namespace Klondike.Game.Model;

/// <summary>
/// A new deal as steps of the model: the shuffled cards face down on the stock, the seven columns
/// dealt from its top, the columns' tops turned up and, where the rules say so, the aces among them
/// sent up, each card an ace uncovers turned up in its turn. The scene shows these steps one by one; a search lays them all at once.
/// </summary>
public static class Deal
{
    /// <summary>Cards the seven columns take: column i takes i + 1.</summary>
    public const int CARDS_DEALT = 28;

    /// <summary>The 52 cards in the order a generator shuffles them: Fisher–Yates from the end.</summary>
    public static List<PlayingCard> Shuffled(Random random)
    {
        var order = new List<PlayingCard>(PlayingCard.All);
        for (int n = order.Count; n > 1;)
        {
            int k = random.Next(n);
            n--;
            (order[k], order[n]) = (order[n], order[k]);
        }

        return order;
    }

    /// <summary>The order of the given shuffle, counted from 1, of a generator seeded so: each shuffles the cards anew from face order.</summary>
    public static List<PlayingCard> Shuffled(int seed, int shuffle)
    {
        var random = new Random(seed);
        List<PlayingCard> order = Shuffled(random);
        for (int k = 1; k < shuffle; k++)
        {
            order = Shuffled(random);
        }

        return order;
    }

    /// <summary>Empties the table and lays the cards face down on the stock in the order given, the last on top.</summary>
    public static void Stock(CardTable table, IReadOnlyList<PlayingCard> order)
    {
        table.Clear();
        foreach (PlayingCard card in order)
        {
            table.Put(Pile.Stock, new TableCard(card));
        }
    }

    /// <summary>
    /// The table a deal of the cards in that order leaves once it is done: the stock laid, dealt and
    /// turned, and where the rules say so (<paramref name="acesHome"/>) its aces sent up.
    /// </summary>
    public static void LayOut(CardTable table, IReadOnlyList<PlayingCard> order, bool acesHome)
    {
        Stock(table, order);
        for (int i = NextColumn(table); i >= 0; i = NextColumn(table))
        {
            table.Apply(TableStep.Moved(Pile.Stock, Pile.Column(i), 1, turnedUnder: false));
        }

        RevealTops(table);
        if (!acesHome)
        {
            return;
        }

        for (PlayingCard? ace = NextAceUp(table, order); ace is PlayingCard value; ace = NextAceUp(table, order))
        {
            SendUp(table, value);
        }

        RevealTops(table);
    }

    /// <summary>
    /// The column the deal's next card goes to, or -1 once the 28 are dealt. Each sweep deals one card
    /// to every column that holds fewer than its number plus one, from the last column to the first.
    /// </summary>
    public static int NextColumn(CardTable table)
    {
        // Once all are dealt, a column short of its count is one whose ace has gone up.
        if (PlayingCard.COUNT - table.Count(Pile.Stock) >= CARDS_DEALT)
        {
            return -1;
        }

        int next = -1;
        for (int i = Pile.COLUMNS - 1; i >= 0; i--)
        {
            int count = table.Count(Pile.Column(i));
            if (count < i + 1 && (next < 0 || count < table.Count(Pile.Column(next))))
            {
                next = i;
            }
        }

        return next;
    }

    /// <summary>The first card in the deal's order that is an ace lying face up on top of a column: the next the deal sends up.</summary>
    public static PlayingCard? NextAceUp(CardTable table, IReadOnlyList<PlayingCard> order)
    {
        foreach (PlayingCard value in order)
        {
            if (value.Number == PlayingCard.ACE && table.TryFind(value, out Pile pile, out int index)
                && pile.Kind == PileKind.Column && table[pile, index].FaceUp)
            {
                return value;
            }
        }

        return null;
    }

    /// <summary>Moves the ace from its column onto the first empty foundation, which it returns; the card it uncovers waits for the next turn of the tops.</summary>
    public static Pile SendUp(CardTable table, PlayingCard ace)
    {
        int empty = 0;
        while (table.Count(Pile.Foundation(empty)) > 0)
        {
            empty++;
        }

        table.TryFind(ace, out Pile column, out _);
        table.Apply(TableStep.Moved(column, Pile.Foundation(empty), 1, turnedUnder: false));
        return Pile.Foundation(empty);
    }

    /// <summary>Turns up every column's face-down top card.</summary>
    public static void RevealTops(CardTable table)
    {
        for (int i = 0; i < Pile.COLUMNS; i++)
        {
            Pile column = Pile.Column(i);
            if (table.Count(column) > 0 && !table.Top(column).FaceUp)
            {
                table.Apply(TableStep.Revealed(column));
            }
        }
    }
}

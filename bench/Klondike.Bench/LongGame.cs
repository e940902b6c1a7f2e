using System;
using System.Collections.Generic;
using Klondike.Game.Model;

namespace Klondike.Bench;

/// <summary>
/// A classic game of as many steps as asked, played from a shuffled deal by a player who never
/// sends a card home: each step a random legal move between the waste and the columns, or a stock
/// tap (draw three, passes unlimited). Every step is one the rules allow, so its history leads back
/// to its deal, as a restore checks; the same seed plays the same game.
/// </summary>
public static class LongGame
{
    /// <summary>The table after the steps, with its whole history as its undo list.</summary>
    public static CardTable Play(int steps, int seed)
    {
        var random = new Random(seed);
        CardTable table = Deal(random);
        Continue(table, steps, random);
        return table;
    }

    /// <summary>Plays the table on by as many more steps, recorded on its undo list.</summary>
    public static void Continue(CardTable table, int more, int seed) => Continue(table, table.UndoCommands.Count + more, new Random(seed));

    private static void Continue(CardTable table, int steps, Random random)
    {
        var rules = new ClassicRules(ClassicRules.UNLIMITED_PASSES);
        var moves = new List<(Pile From, int Count, Pile To)>();
        while (table.UndoCommands.Count < steps)
        {
            moves.Clear();
            Moves(table, moves);
            bool tapped = (moves.Count == 0 || random.Next(2) == 0) && rules.TapStock(table, Rules.THREE_CARD_DRAW, 0, out _);
            if (!tapped)
            {
                if (moves.Count == 0)
                {
                    throw new InvalidOperationException("the game came to a stop after " + table.UndoCommands.Count + " steps");
                }

                (Pile from, int count, Pile to) = moves[random.Next(moves.Count)];
                table.Do(Rules.MoveStep(table, from, count, to), rules.UndoDepth);
            }
        }
    }

    private static CardTable Deal(Random random)
    {
        var deck = new List<PlayingCard>(PlayingCard.All);
        for (int i = deck.Count - 1; i > 0; i--)
        {
            int j = random.Next(i + 1);
            (deck[i], deck[j]) = (deck[j], deck[i]);
        }

        var table = new CardTable();
        int next = 0;
        for (int i = 0; i < Pile.COLUMNS; i++)
        {
            for (int k = 0; k <= i; k++)
            {
                table.Put(Pile.Column(i), new TableCard(deck[next++], faceUp: k == i));
            }
        }

        while (next < deck.Count)
        {
            table.Put(Pile.Stock, new TableCard(deck[next++]));
        }

        return table;
    }

    // Every group the rules let go from the waste or a column to another column.
    private static void Moves(CardTable table, List<(Pile From, int Count, Pile To)> moves)
    {
        int stock = table.Count(Pile.Stock);
        if (stock > table.StockCount())
        {
            Targets(table, Pile.Stock, stock - 1, 1, moves);
        }

        for (int i = 0; i < Pile.COLUMNS; i++)
        {
            Pile column = Pile.Column(i);
            int cards = table.Count(column);
            for (int index = 0; index < cards; index++)
            {
                if (Rules.PickUp(table, column, index) == cards - index)
                {
                    Targets(table, column, index, cards - index, moves);
                }
            }
        }
    }

    private static void Targets(CardTable table, Pile from, int index, int count, List<(Pile From, int Count, Pile To)> moves)
    {
        for (int j = 0; j < Pile.COLUMNS; j++)
        {
            if (Rules.MayMove(table, from, index, count, Pile.Column(j)))
            {
                moves.Add((from, count, Pile.Column(j)));
            }
        }
    }
}

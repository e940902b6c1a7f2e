using System;
using System.Collections.Generic;
using System.Linq;
using Klondike.Game.Model;

namespace Klondike.Tests.Support;

/// <summary>
/// A test's player's plans, on the table model alone: the moves worth trying on a table, best first,
/// and for classic play a depth-first search for a whole line to a table that finishes itself. It
/// knows only the rules; the game plays the moves.
/// </summary>
public static class WinningLine
{
    /// <summary>
    /// The moves worth trying, best first: a card home, a whole run that uncovers a face-down card, a
    /// run that frees a card to go home, the waste's card onto a column, then the rest of the runs
    /// that go somewhere, never a king shuffled from one empty column to another.
    /// </summary>
    public static List<PlannedMove> Moves(CardTable table)
    {
        var home = new List<PlannedMove>();
        var uncovering = new List<PlannedMove>();
        var freeing = new List<PlannedMove>();
        var waste = new List<PlannedMove>();
        var rest = new List<PlannedMove>();
        foreach (Pile from in Sources(table))
        {
            int top = table.Count(from) - 1;
            if (Home(table, from, top) is Pile foundation)
            {
                home.Add(new PlannedMove(from, top, foundation));
            }
        }

        int shown = table.Shown();
        if (shown > 0)
        {
            for (int j = 0; j < Pile.COLUMNS; j++)
            {
                if (Rules.MayMove(table, Pile.Stock, table.Count(Pile.Stock) - 1, 1, Pile.Column(j)))
                {
                    waste.Add(new PlannedMove(Pile.Stock, table.Count(Pile.Stock) - 1, Pile.Column(j)));
                }
            }
        }

        for (int j = 0; j < Pile.COLUMNS; j++)
        {
            Pile column = Pile.Column(j);
            int count = table.Count(column);
            int first = FirstFaceUp(table, column);
            if (first < 0)
            {
                continue;
            }

            for (int k = first; k < count; k++)
            {
                bool frees = k > first && Home(table, column, k - 1) != null;
                if (k > first && !frees)
                {
                    continue;
                }

                for (int t = 0; t < Pile.COLUMNS; t++)
                {
                    Pile to = Pile.Column(t);
                    if (!Rules.MayMove(table, column, k, count - k, to) || (k == 0 && table.Count(to) == 0))
                    {
                        continue;
                    }

                    var move = new PlannedMove(column, k, to);
                    (frees ? freeing : k > 0 ? uncovering : rest).Add(move);
                }
            }
        }

        return home.Concat(uncovering).Concat(freeing).Concat(waste).Concat(rest).ToList();
    }

    /// <summary>A card to send home that no other card can need any more: its rank is at most one above every foundation of the other colour.</summary>
    public static PlannedMove? SafeHome(CardTable table)
    {
        foreach (Pile from in Sources(table))
        {
            int top = table.Count(from) - 1;
            if (Home(table, from, top) is Pile foundation)
            {
                TableCard card = table[from, top];
                if (card.Number <= 1 || OtherColourHome(table, card.IsRed) >= card.Number)
                {
                    return new PlannedMove(from, top, foundation);
                }
            }
        }

        return null;
    }

    /// <summary>Makes the move on the table, as a step undo takes back; true when it changed the table.</summary>
    public static bool Make(CardTable table, IRuleSet rules, int draw, PlannedMove move)
    {
        if (move.IsStockTap)
        {
            return rules.TapStock(table, draw, 0, out _);
        }

        table.Do(Rules.MoveStep(table, move.From, table.Count(move.From) - move.Index, move.To), rules.UndoDepth);
        return true;
    }

    /// <summary>
    /// A line of moves from the table to one that finishes itself, for classic rules with unlimited
    /// passes; none when the search gives up after visiting the given number of tables.
    /// </summary>
    public static List<PlannedMove>? Classic(CardTable start, int draw, int budget = 300_000)
    {
        var rules = new ClassicRules(ClassicRules.UNLIMITED_PASSES);
        CardTable table = start.Copy();
        var line = new List<PlannedMove>();
        var seen = new HashSet<ulong>();
        int visited = 0;
        return Search(table, rules, draw, line, seen, ref visited, budget) ? line : null;
    }

    private static bool Search(CardTable table, ClassicRules rules, int draw, List<PlannedMove> line, HashSet<ulong> seen, ref int visited, int budget)
    {
        if (rules.MayFinish(table) || Rules.IsWon(table))
        {
            return true;
        }

        if (++visited > budget || !seen.Add(Key(table)))
        {
            return false;
        }

        // A card no other can need goes home at once; otherwise every move is tried, the stock last.
        PlannedMove? safe = SafeHome(table);
        List<PlannedMove> moves = safe is PlannedMove forced ? new List<PlannedMove> { forced } : Moves(table);
        if (safe == null)
        {
            moves.Add(PlannedMove.StockTap);
        }

        foreach (PlannedMove move in moves)
        {
            if (!Make(table, rules, draw, move))
            {
                continue;
            }

            line.Add(move);
            if (Search(table, rules, draw, line, seen, ref visited, budget))
            {
                return true;
            }

            line.RemoveAt(line.Count - 1);
            table.TakeBack(out _);
        }

        return false;
    }

    // The piles as they lie, without the recycles made: with no limit on the passes those never matter.
    private static ulong Key(CardTable table)
    {
        ulong hash = 14695981039346656037UL;
        for (int p = 0; p < Pile.COUNT; p++)
        {
            foreach (byte bits in table.Cards(Pile.FromNumber(p)))
            {
                hash = (hash ^ bits) * 1099511628211UL;
            }

            hash = (hash ^ 0xFF) * 1099511628211UL;
        }

        return hash;
    }

    // The waste's card and the columns' face-up tops.
    private static IEnumerable<Pile> Sources(CardTable table)
    {
        if (table.Shown() > 0)
        {
            yield return Pile.Stock;
        }

        for (int j = 0; j < Pile.COLUMNS; j++)
        {
            Pile column = Pile.Column(j);
            if (table.Count(column) > 0 && table.Top(column).FaceUp)
            {
                yield return column;
            }
        }
    }

    private static Pile? Home(CardTable table, Pile from, int index)
    {
        if (index < 0 || index != table.Count(from) - 1)
        {
            return null;
        }

        for (int i = 0; i < Pile.FOUNDATIONS; i++)
        {
            if (Rules.MayMove(table, from, index, 1, Pile.Foundation(i)))
            {
                return Pile.Foundation(i);
            }
        }

        return null;
    }

    // The fewest cards home on a foundation of the other colour; an empty one counts none.
    private static int OtherColourHome(CardTable table, bool red)
    {
        int least = int.MaxValue;
        int found = 0;
        for (int i = 0; i < Pile.FOUNDATIONS; i++)
        {
            Pile foundation = Pile.Foundation(i);
            if (table.Count(foundation) > 0 && table[foundation, 0].IsRed != red)
            {
                least = Math.Min(least, table.Count(foundation));
                found++;
            }
        }

        return found < 2 ? 0 : least;
    }

    private static int FirstFaceUp(CardTable table, Pile column)
    {
        for (int k = 0; k < table.Count(column); k++)
        {
            if (table[column, k].FaceUp)
            {
                return k;
            }
        }

        return -1;
    }
}

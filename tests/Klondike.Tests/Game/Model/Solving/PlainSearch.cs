using System.Collections.Generic;
using Klondike.Game.Model;

namespace Klondike.Tests.Game.Model.Solving;

/// <summary>
/// The slowest search that can be trusted, for small tables: every move the rules allow (every
/// run from every face-up card, every card back from a foundation, every click on the stock), each
/// table seen noted by its own hash, nothing pruned, nothing sent home unasked.
/// </summary>
internal static class PlainSearch
{
    /// <summary>True or false when it finds or rules out a win within the tables given; null when there were more.</summary>
    public static bool? Wins(CardTable start, int draw, int passes, int tables)
    {
        var rules = new ClassicRules(passes);
        var seen = new HashSet<ulong> { start.Hash };
        var waiting = new Stack<CardTable>();
        waiting.Push(start.Copy());
        while (waiting.Count > 0)
        {
            CardTable table = waiting.Pop();
            if (Rules.IsWon(table))
            {
                return true;
            }

            foreach (CardTable next in Next(table, rules, draw))
            {
                if (seen.Add(next.Hash))
                {
                    if (seen.Count > tables)
                    {
                        return null;
                    }

                    waiting.Push(next);
                }
            }
        }

        return false;
    }

    private static IEnumerable<CardTable> Next(CardTable table, ClassicRules rules, int draw)
    {
        for (int p = 0; p < Pile.COUNT; p++)
        {
            Pile from = Pile.FromNumber(p);
            for (int index = 0; index < table.Count(from); index++)
            {
                int count = Rules.PickUp(table, from, index);
                if (count == 0 || index + count != table.Count(from))
                {
                    continue;
                }

                for (int q = 1; q < Pile.COUNT; q++)
                {
                    Pile to = Pile.FromNumber(q);
                    if (Rules.MayMove(table, from, index, count, to))
                    {
                        CardTable next = table.Copy();
                        next.ClearUndo();
                        next.Apply(Rules.MoveStep(table, from, count, to));
                        yield return next;
                    }
                }
            }
        }

        CardTable tapped = table.Copy();
        tapped.ClearUndo();
        if (rules.TapStock(tapped, draw, 0, out TableStep made))
        {
            tapped.ClearUndo();

            // With no limit, the recycles made change nothing; the table is the same table.
            if (made.Kind == StepKind.Recycle && rules.Passes == ClassicRules.UNLIMITED_PASSES)
            {
                tapped.SetRecycles(0);
            }

            yield return tapped;
        }
    }
}

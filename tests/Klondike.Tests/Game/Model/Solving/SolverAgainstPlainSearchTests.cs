using System;
using System.Collections.Generic;
using System.Linq;
using Klondike.Game.Model;
using Klondike.Game.Model.Solving;
using Xunit;

namespace Klondike.Tests.Game.Model.Solving;

/// <summary>
/// The solver's shortcuts (cards sent home unasked, runs on twin cards taken as one, splits, empty
/// columns and stock cards only where they can be used, the one-card search standing in for the
/// others' losses) checked against the plain search on small random tables: where both decide, they
/// agree, and every "not winnable" holds.
/// </summary>
public class SolverAgainstPlainSearchTests
{
    private const int Tables = 40;

    private static readonly Solver solver = new(tableBits: 18);

    [Fact]
    public void WhereBothDecideTheSolverAndThePlainSearchAgree()
    {
        // Each draw and limit on the passes with a seed of its own; lost tables are few among
        // small ones, so they are counted over all of them.
        AssertTheyAgree(new[] { (1, 3, 0), (2, 1, 0), (3, 3, 3), (4, 1, 1), (5, 3, 1) }, lowestHome: 8, solverPositions: 200_000, plainTables: 100_000);
    }

    [Fact]
    public void WithMoreCardsInPlayTheyStillAgree()
    {
        // Lower foundations leave more ways to the same table: runs laid on twins, cards coming back
        // from home and going home again, safe cards sent home after some orders of the moves and not
        // others. The solver skips a move whose table it has seen; here a wrong skip would lose a win.
        AssertTheyAgree(new[] { (11, 1, 0), (12, 3, 0), (13, 1, 1) }, lowestHome: 7, solverPositions: 400_000, plainTables: 40_000);
    }

    private static void AssertTheyAgree((int Seed, int Draw, int Passes)[] rules, int lowestHome, int solverPositions, int plainTables)
    {
        int compared = 0;
        int lost = 0;
        foreach ((int seed, int draw, int passes) in rules)
        {
            var random = new Random(seed);
            for (int k = 0; k < Tables; k++)
            {
                CardTable table = SmallTable(random, passes, lowestHome);
                SolverAnswer answer = solver.Solve(table, draw, passes, SolverBudget.Of(solverPositions));
                bool? plain = PlainSearch.Wins(table, draw, passes, plainTables);
                if (answer.Verdict == Verdict.Undecided || plain == null)
                {
                    continue;
                }

                compared++;
                lost += plain == false ? 1 : 0;
                Assert.True(plain == (answer.Verdict == Verdict.Winnable), $"draw {draw}, passes {passes}: the solver says {answer.Verdict} of {table} r{table.Recycles}");
            }
        }

        Assert.True(compared >= rules.Length * Tables / 2 && lost > 0 && lost < compared, $"{compared} tables compared, {lost} of them lost: too few of each to show anything");
    }

    /// <summary>
    /// A table at rest with a few cards in play: each foundation built some way up, the other cards
    /// shuffled into the columns (a few face down under a face-up top, no more than the deal leaves)
    /// and into the stock and its waste; with a limit on the passes, some of them used.
    /// </summary>
    internal static CardTable SmallTable(Random random, int passes, int lowestHome = 8)
    {
        var table = new CardTable();
        var rest = new List<PlayingCard>();
        int f = 0;
        foreach (SUITS suit in new[] { SUITS.Clubs, SUITS.Spades, SUITS.Diamonds, SUITS.Hearts })
        {
            int home = random.Next(lowestHome, 13);
            for (int number = 0; number < PlayingCard.SUIT_SIZE; number++)
            {
                if (number < home)
                {
                    table.Put(Pile.Foundation(f), new TableCard(new PlayingCard(suit, number), faceUp: true));
                }
                else
                {
                    rest.Add(new PlayingCard(suit, number));
                }
            }

            f++;
        }

        rest = rest.OrderBy(_ => random.Next()).ToList();
        int next = 0;
        for (int i = 0; i < Pile.COLUMNS && next < rest.Count; i++)
        {
            if (random.Next(4) == 0)
            {
                continue;
            }

            int down = Math.Min(random.Next(i + 1), Math.Max(0, rest.Count - next - 1));
            for (int d = 0; d < down; d++)
            {
                table.Put(Pile.Column(i), new TableCard(rest[next++]));
            }

            table.Put(Pile.Column(i), new TableCard(rest[next++], faceUp: true));
        }

        int waste = next < rest.Count ? random.Next(rest.Count - next + 1) : 0;
        for (int j = next; j < rest.Count - waste; j++)
        {
            table.Put(Pile.Stock, new TableCard(rest[j]));
        }

        for (int j = rest.Count - waste; j < rest.Count; j++)
        {
            table.Put(Pile.Stock, new TableCard(rest[j], faceUp: true));
        }

        table.SetRecycles(passes == ClassicRules.UNLIMITED_PASSES ? 0 : random.Next(passes));
        return table;
    }
}

using System;
using System.Collections.Generic;
using System.Linq;
using System.Threading;
using Klondike.Game.Model;
using Klondike.Game.Model.Solving;
using Klondike.Tests.Support;
using Xunit;

namespace Klondike.Tests.Game.Model.Solving;

/// <summary>
/// The solver on tables of the model: its wins replay through the game's own rules to a won table,
/// dead tables are not winnable, small positions get the answers worked out by hand, and a budget
/// or a cancellation leaves it undecided.
/// </summary>
public class SolverTests
{
    private static readonly Solver solver = new(tableBits: 18);

    private static SolverAnswer Solve(CardTable table, int draw, int passes, long positions = 200_000) =>
        solver.Solve(table, draw, passes, SolverBudget.Of(positions));

    private static CardTable Dealt(int seed)
    {
        var table = new CardTable();
        Deal.LayOut(table, Deal.Shuffled(new Random(seed)), acesHome: false);
        return table;
    }

    // Seeds whose answers are pinned: a win found and replayed, or a dead deal searched through.
    [Theory]
    [InlineData(3, 1, 0, Verdict.Winnable)]
    [InlineData(5, 1, 0, Verdict.Winnable)]
    [InlineData(9, 1, 0, Verdict.Winnable)]
    [InlineData(5, 3, 0, Verdict.Winnable)]
    [InlineData(14, 3, 0, Verdict.Winnable)]
    [InlineData(2, 3, 0, Verdict.NotWinnable)]
    [InlineData(37, 3, 0, Verdict.NotWinnable)]
    [InlineData(9, 3, 3, Verdict.Winnable)]
    [InlineData(31, 3, 3, Verdict.Winnable)]
    [InlineData(35, 3, 3, Verdict.NotWinnable)]
    [InlineData(3, 1, 3, Verdict.Winnable)]
    [InlineData(15, 1, 3, Verdict.Winnable)]
    [InlineData(31, 3, 1, Verdict.Winnable)]
    [InlineData(5, 3, 1, Verdict.NotWinnable)]
    public void ADealsAnswerIsPinnedAndEveryWinReplaysThroughTheRulesToAWonTable(int seed, int draw, int passes, Verdict expected)
    {
        CardTable table = Dealt(seed);
        string before = table.ToString();

        SolverAnswer answer = Solve(table, draw, passes);

        Assert.Equal(expected, answer.Verdict);
        Assert.Equal(before, table.ToString());
        if (expected == Verdict.Winnable)
        {
            Assert.Null(LineReplay.Fault(table, answer.Line, draw, passes));
        }
        else
        {
            Assert.Empty(answer.Line);
        }
    }

    // Random deals played part of the way by a seeded hand, then asked about: every win replays, and a loss is a loss from the start too.
    [Theory]
    [InlineData(101, 1, 0)]
    [InlineData(102, 3, 0)]
    [InlineData(103, 3, 3)]
    [InlineData(104, 1, 1)]
    public void TablesPartWayThroughAGameGetLinesThatReplay(int seed, int draw, int passes)
    {
        var random = new Random(seed);
        var rules = new ClassicRules(passes);
        int won = 0;
        for (int deal = 0; deal < 6; deal++)
        {
            CardTable table = Dealt(random.Next());
            for (int move = random.Next(30); move > 0 && RandomStep(table, rules, draw, random); move--)
            {
            }

            SolverAnswer answer = Solve(table, draw, passes);
            if (answer.Verdict == Verdict.Winnable)
            {
                won++;
                Assert.Null(LineReplay.Fault(table, answer.Line, draw, passes));
            }
        }

        Assert.True(won > 0, "none of the tables was won; the test shows nothing");
    }

    // A hand's step: a legal move picked at random, else a click on the stock.
    private static bool RandomStep(CardTable table, ClassicRules rules, int draw, Random random)
    {
        var moves = new List<TableStep>();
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
                    if (Rules.MayMove(table, from, index, count, Pile.FromNumber(q)))
                    {
                        moves.Add(Rules.MoveStep(table, from, count, Pile.FromNumber(q)));
                    }
                }
            }
        }

        if (moves.Count > 0 && random.Next(3) > 0)
        {
            table.Do(moves[random.Next(moves.Count)], rules.UndoDepth);
            return true;
        }

        return rules.TapStock(table, draw, 0, out _);
    }

    // Positions with a few cards left, and the answers worked out by hand.
    [Theory]
    // Every card home but the king of clubs on the first column.
    [InlineData("f0:AS-KS f1:AH-KH f2:AD-KD f3:AC-QC c0:KC", 3, 0, Verdict.Winnable, "KC column 1 -> foundation")]
    // The waste's top goes home, and the one under it, and so on: no turn, no recycle left.
    [InlineData("f0:AS-KS f1:AH-KH f2:AD-KD f3:AC-9C s:KC,QC,JC,TC", 3, 1, Verdict.Winnable,
        "10C waste -> foundation|JC waste -> foundation|QC waste -> foundation|KC waste -> foundation")]
    // The jack of clubs tops the waste over the ten it needs, no turn or recycle is left, and a red
    // queen could only come down from home onto a black king, both of which lie in the waste under it.
    [InlineData("f0:AS-QS f1:AH-KH f2:AD-KD f3:AC-9C s:KS,KC,QC,TC,JC", 3, 1, Verdict.NotWinnable, "")]
    // The same with the king of spades home: the king of hearts comes down to an empty column, the
    // spades' king too, the queen of hearts onto it, the jack onto her; the ten goes home and all follow.
    [InlineData("f0:AS-KS f1:AH-KH f2:AD-KD f3:AC-9C s:KC,QC,TC,JC", 3, 1, Verdict.Winnable, null)]
    // One-card draw turns the clubs up one by one and sends each home.
    [InlineData("f0:AS-KS f1:AH-KH f2:AD-KD f3:AC-9C s:-KC,-QC,-JC,-TC", 1, 0, Verdict.Winnable,
        "turn|10C waste -> foundation|turn|JC waste -> foundation|turn|QC waste -> foundation|turn|KC waste -> foundation")]
    // Nothing left to do: the table is won.
    [InlineData("f0:AS-KS f1:AH-KH f2:AD-KD f3:AC-KC", 3, 0, Verdict.Winnable, "")]
    // The jack of clubs lies face down under the queen, which cannot go home before it; the queen can
    // go onto the king of hearts once he is brought down to an empty column, and then all goes home.
    [InlineData("f0:AS-KS f1:AH-KH f2:AD-KD f3:AC-TC c5:KC c6:-JC,QC", 3, 0, Verdict.Winnable, null)]
    public void SmallPositionsGetTheAnswersWorkedOutByHand(string position, int draw, int passes, Verdict expected, string? line)
    {
        CardTable table = ModelTable.Parse(position).View;

        SolverAnswer answer = Solve(table, draw, passes);

        Assert.Equal(expected, answer.Verdict);
        if (expected == Verdict.Winnable)
        {
            Assert.Null(LineReplay.Fault(table, answer.Line, draw, passes));
        }

        if (line != null)
        {
            Assert.Equal(line, string.Join("|", PlayNotation.Steps(table, answer.Line)));
        }
    }

    // Known dead tables: the stock spent and no card that can move anywhere.
    [Theory]
    [InlineData(3, 1, 0)]
    [InlineData(3, 3, 2)]
    [InlineData(1, 1, 0)]
    [InlineData(1, 3, 2)]
    public void ADeadTableWithItsStockSpentIsNotWinnable(int draw, int passes, int recycles)
    {
        CardTable table = DeadTable();
        table.SetRecycles(recycles);
        Assert.True(new ClassicRules(passes).StockSpent(table));

        SolverAnswer answer = Solve(table, draw, passes);

        Assert.Equal(Verdict.NotWinnable, answer.Verdict);
    }

    /// <summary>
    /// Seven black tops that take no card and go nowhere, on the aces and more face down under them;
    /// every other card face up in the waste, a black jack on top; no card is home.
    /// </summary>
    private static CardTable DeadTable()
    {
        string[] tops = { "9C", "9S", "7C", "7S", "5C", "5S", "3C" };
        string[] under = { "AC", "AS", "AH", "AD", "2C", "2S", "2H", "2D", "4C", "4S", "4H", "4D", "6C", "6S", "6H", "6D", "8C", "8S", "8H", "8D", "TC" };
        var columns = new List<string>();
        int next = 0;
        for (int i = 0; i < Pile.COLUMNS; i++)
        {
            IEnumerable<string> down = under.Skip(next).Take(i).Select(c => "-" + c);
            next += i;
            columns.Add("c" + i + ":" + string.Join(",", down.Append(tops[i])));
        }

        var named = new HashSet<PlayingCard>(tops.Concat(under).Append("JS").Select(ModelTable.Value));
        IEnumerable<string> waste = PlayingCard.All.Where(c => !named.Contains(c)).Select(PlayNotation.Card).Select(c => c.Replace("10", "T", StringComparison.Ordinal));
        string position = string.Join(" ", columns) + " s:" + string.Join(",", waste.Append("JS"));
        CardTable table = ModelTable.Parse(position).View;
        Assert.Equal(PlayingCard.COUNT, table.CardCount);
        return table;
    }

    [Fact]
    public void APositionBudgetSpentLeavesItUndecidedAfterThatManyPositions()
    {
        CardTable table = Dealt(36);

        SolverAnswer answer = Solve(table, 3, ClassicRules.UNLIMITED_PASSES, positions: 1_000);

        Assert.Equal(Verdict.Undecided, answer.Verdict);
        Assert.InRange(answer.Positions, 600, 1_000);
        Assert.Equal("undecided after " + answer.Positions + " positions", PlayNotation.Verdict(answer));
    }

    [Fact]
    public void ATimeBudgetEndsTheSearchByTheClockGiven()
    {
        int now = 0;
        var budget = new SolverBudget(long.MaxValue, 50, () => now += 10);

        SolverAnswer answer = solver.Solve(Dealt(36), 3, ClassicRules.UNLIMITED_PASSES, budget);

        Assert.Equal(Verdict.Undecided, answer.Verdict);
        Assert.InRange(now, 50, 200);
    }

    [Fact]
    public void ACancelledQuestionIsUndecided()
    {
        using var cancel = new CancellationTokenSource();
        cancel.Cancel();

        SolverAnswer answer = solver.Solve(Dealt(36), 3, ClassicRules.UNLIMITED_PASSES, SolverBudget.Of(long.MaxValue), cancel.Token);

        Assert.Equal(Verdict.Undecided, answer.Verdict);
    }

    // A game part-way through its passes: the recycle that is left is used, and the one that is not never.
    [Fact]
    public void ATableWithItsPassesUsedUpIsSolvedWithoutAnotherRecycle()
    {
        // The clubs' ten lies at the bottom of the waste, under the jack, which needs it home first or a
        // red queen to lie on; the red queens could only come down from home onto a black king, and
        // both lie in the waste too. A recycle turns the ten up first.
        CardTable table = ModelTable.Parse("f0:AS-QS f1:AH-KH f2:AD-KD f3:AC-9C s:TC,KS,KC,QC,JC").View;
        CardTable lastPass = table.Copy();
        table.SetRecycles(1);
        lastPass.SetRecycles(2);

        SolverAnswer withPass = Solve(table, 1, 3);
        SolverAnswer without = Solve(lastPass, 1, 3);

        Assert.Equal(Verdict.Winnable, withPass.Verdict);
        Assert.Contains(withPass.Line, s => s.Kind == StepKind.Recycle);
        Assert.Null(LineReplay.Fault(table, withPass.Line, 1, 3));
        Assert.Equal(Verdict.NotWinnable, without.Verdict);
    }
}

using System;
using Klondike.Game.Model;
using Klondike.Game.Model.Solving;
using Xunit;

namespace Klondike.Tests.Game.Model.Solving;

/// <summary>The worker answers off the caller's thread, one question at a time, a new one dropping the old.</summary>
public class SolverWorkerTests
{
    private static CardTable Dealt(int seed)
    {
        var table = new CardTable();
        Deal.LayOut(table, Deal.Shuffled(new Random(seed)), acesHome: false);
        return table;
    }

    [Fact]
    public void AQuestionIsAnsweredAboutTheTableAsItWasWhenAsked()
    {
        using var worker = new SolverWorker(tableBits: 16);
        CardTable table = Dealt(5);
        string asked = table.ToString();

        TableQuestion question = worker.Ask(table, 3, ClassicRules.UNLIMITED_PASSES, SolverBudget.Of(100_000));
        table.Clear();
        question.Wait();

        Assert.True(question.IsAnswered);
        Assert.Equal(Verdict.Winnable, question.Result!.Verdict);
        Assert.Equal(asked, question.Table.ToString());
    }

    [Fact]
    public void ANewQuestionDropsTheOneBeforeAndCancelsItsSearch()
    {
        using var worker = new SolverWorker(tableBits: 16);
        TableQuestion first = worker.Ask(Dealt(36), 3, ClassicRules.UNLIMITED_PASSES, SolverBudget.Of(long.MaxValue));
        TableQuestion second = worker.Ask(Dealt(5), 3, ClassicRules.UNLIMITED_PASSES, SolverBudget.Of(100_000));

        worker.Settle();

        Assert.True(first.IsDone);
        Assert.False(first.IsAnswered);
        Assert.True(second.IsAnswered);
        Assert.False(worker.Busy);
    }

    [Fact]
    public void ADisposedWorkerDropsItsQuestions()
    {
        var worker = new SolverWorker(tableBits: 16);
        TableQuestion running = worker.Ask(Dealt(36), 3, ClassicRules.UNLIMITED_PASSES, SolverBudget.Of(long.MaxValue));

        worker.Dispose();
        TableQuestion late = worker.Ask(Dealt(5), 3, ClassicRules.UNLIMITED_PASSES, SolverBudget.Of(100));

        running.Wait();
        Assert.False(running.IsAnswered);
        Assert.True(late.IsDone);
        Assert.False(late.IsAnswered);
    }

    [Fact]
    public void AWinnableDealIsShuffledUntilOneIsShownToWin()
    {
        using var worker = new SolverWorker(tableBits: 16);

        // Seed 2's first shuffle cannot be won in three-card draw.
        DealQuestion question = worker.AskDeal(2, 3, ClassicRules.UNLIMITED_PASSES, acesHome: false, new DealBudget(100_000, 20));
        question.Wait();

        Assert.True(question.Proved);
        Assert.True(question.Shuffles > 1);
        var table = new CardTable();
        Deal.LayOut(table, question.Order, acesHome: false);
        Assert.Equal(Verdict.Winnable, new Solver(16).Solve(table, 3, ClassicRules.UNLIMITED_PASSES, SolverBudget.Of(100_000)).Verdict);
    }

    [Fact]
    public void AWinnableDealKeepsThePlainShuffleWhenItWins()
    {
        using var worker = new SolverWorker(tableBits: 16);

        DealQuestion question = worker.AskDeal(5, 3, ClassicRules.UNLIMITED_PASSES, acesHome: false, new DealBudget(100_000, 20));
        question.Wait();

        Assert.True(question.Proved);
        Assert.Equal(1, question.Shuffles);
        Assert.Equal(Deal.Shuffled(new Random(5)), question.Order);
    }

    [Fact]
    public void WithNoDealShownToWinWithinTheBudgetTheLastShuffleIsDealt()
    {
        using var worker = new SolverWorker(tableBits: 16);

        DealQuestion question = worker.AskDeal(2, 3, ClassicRules.UNLIMITED_PASSES, acesHome: false, new DealBudget(10, 3));
        question.Wait();

        Assert.False(question.Proved);
        Assert.Equal(3, question.Shuffles);
        Assert.Equal(PlayingCard.COUNT, question.Order.Count);
    }
}

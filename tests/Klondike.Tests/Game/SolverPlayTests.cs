using System;
using System.Linq;
using Klondike.Config;
using Klondike.Game;
using Klondike.Game.Model;
using Klondike.Game.Model.Solving;
using Klondike.Screens;
using Klondike.Tests.Support;
using Xunit;

namespace Klondike.Tests.Game;

/// <summary>The solver in classic play on the table: the word a lost game shows, the hint that knows the way, winnable deals only.</summary>
public class SolverPlayTests
{
    // Three-card draw, one pass: laying the queen of diamonds on the king of clubs loses this game
    // (the solver searches the table after it through), while the queen of spades off the waste onto
    // the king of hearts starts a winning line. Today's classic hint would send the queen of hearts's
    // run, at the foot of the first column, onto the king of clubs.
    private const string OneMoveFromLost =
        "s:-AD,-2C,-3C,-5C,-3H,-9S,-7H,-KD,-QC,-AS,-TD,-JH,-JC,-2S,-7S,-6C,-KS,-8C,-5H,-2D,-AC,QS f0:AH,2H "
        + "c0:QH,JS,TH c1:5S,4D c2:-TS,TC,9D c3:-6D,7D,6S,5D,4C c4:-JD,-4S,-3D,-6H,KH c5:-4H,-9C,-7C,QD c6:-8D,-8H,-8S,-9H,-3S,KC";

    private static bool WordShown(Table table) => table.Host.Scene.Find(UserInterface.LOST_WORD_NAME) != null;

    private static int LostLines(Table table) => table.Log.Count(l => l.StartsWith("The solver finds no line", StringComparison.Ordinal));

    [Fact]
    public void ALosingMoveShowsTheWordOnceAndQuietlyUntilUndoTakesTheMoveBack()
    {
        (Table table, GameScene game) = ClassicPlayTests.Classic(OneMoveFromLost, passes: 1);
        using (table)
        {
            table.Settle();
            Assert.False(table.Commands.Lost);
            Assert.False(WordShown(table));
            int sounds = table.Host.Speaker.Played.Count;
            int drops = Ui.Played(table.Host, "drop");

            table.DragOnto("QD", "KC");
            table.Settle();

            Assert.Equal("c6", table.PileOf("QD"));
            Assert.True(table.Commands.Lost);
            Assert.True(WordShown(table));
            Assert.Equal(UserInterface.LOST_WORD, table.Host.Scene.Find(UserInterface.LOST_WORD_NAME)!.GetRequiredComponent<Klondike.Engine.UI.UIText>().Text);

            // The move's own drop, and nothing for the word.
            Assert.Equal(Ui.Played(table.Host, "drop") - drops, table.Host.Speaker.Played.Count - sounds);
            Assert.Equal(1, LostLines(table));

            // Playing on in a lost game keeps the word up and says nothing more.
            table.TapStock();
            table.Settle();
            Assert.True(WordShown(table));
            Assert.Equal(1, LostLines(table));

            table.Commands.Undo();
            table.Settle();
            table.Commands.Undo();
            table.Settle();

            Assert.Equal("c5", table.PileOf("QD"));
            Assert.False(table.Commands.Lost);
            Assert.False(WordShown(table));
        }
    }

    [Fact]
    public void TheHintShowsTheFirstMoveOfTheLineThatWins()
    {
        (Table table, GameScene game) = ClassicPlayTests.Classic(OneMoveFromLost, passes: 1);
        using (table)
        {
            table.Settle();
            Assert.Equal("QH", Rules.Hint(ModelOf(game), null).Card?.ToString());

            table.Commands.Hint();
            table.Host.Step(2);

            Assert.Equal("QS", table.Hinted());
            Assert.Equal(table.Place("c4").X, table.MarkerBox("Hint2").Center.X, 3);
        }
    }

    [Fact]
    public void TheHintAsksTheSolverWhenNoLineIsKnownAndShowsItsAnswerWhenItComes()
    {
        (Table table, GameScene game) = ClassicPlayTests.Classic(OneMoveFromLost, passes: 1);
        using (table)
        {
            // Pressed before the table was ever asked about: the answer comes a frame later.
            table.Commands.Hint();
            Assert.Null(table.Hinted());
            table.Host.Step(2);

            Assert.Equal("QS", table.Hinted());
        }
    }

    [Fact]
    public void InALostGameTheHintIsTodaysClassicHint()
    {
        (Table table, GameScene game) = ClassicPlayTests.Classic(OneMoveFromLost, passes: 1);
        using (table)
        {
            table.DragOnto("QD", "KC");
            table.Settle();
            Assert.True(table.Commands.Lost);
            HintMove classic = game.rules.Hint(ModelOf(game), null);

            table.Commands.Hint();
            table.Host.Step(2);

            Assert.Equal(classic.Card?.ToString(), table.Hinted());
        }
    }

    [Fact]
    public void ATableOfTheEndlessStockIsNeverAsked()
    {
        using Table table = Table.Start();
        table.Lay(OneMoveFromLost);
        table.DragOnto("QD", "KC");
        table.Settle();

        Assert.False(table.Commands.Lost);
        Assert.False(table.Services.Solver!.Worker.Busy);
        Assert.Equal(0, LostLines(table));
    }

    // The tick count seeds the shuffle; seed 37's first shuffle cannot be won in three-card draw.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WinnableDealsOnlyDealsAShuffleTheSolverShowsCanBeWonAndCountsItApart(bool winnableOnly)
    {
        using Table table = Table.Start(ticks: 37, prefs: p =>
        {
            p.SetInt(PrefKeys.RULES, (int)RuleSet.Classic);
            p.SetInt(PrefKeys.WINNABLE_ONLY, winnableOnly ? 1 : 0);
        });
        table.FinishDeal();

        var plain = new CardTable();
        Deal.LayOut(plain, Deal.Shuffled(new Random(37)), acesHome: false);
        CardTable dealt = ModelOf(table.Scene).Copy();
        dealt.ClearUndo();
        Verdict verdict = new Solver(16).Solve(dealt, 3, ClassicRules.UNLIMITED_PASSES, SolverBudget.Of(200_000)).Verdict;

        Assert.Equal(winnableOnly, dealt.ToString() != plain.ToString());
        Assert.Equal(winnableOnly ? Verdict.Winnable : Verdict.NotWinnable, verdict);
        Assert.Null(new ClassicRules(ClassicRules.UNLIMITED_PASSES).RestFault(ModelOf(table.Scene)));
        Assert.Equal(winnableOnly ? 1 : 0, table.Host.Preferences.GetInt("Classic Draw 3 Winnable Runs", 0));
        Assert.Equal(winnableOnly ? 0 : 1, table.Host.Preferences.GetInt("Classic Draw 3 Runs", 0));
        Assert.Equal(winnableOnly ? "Classic, draw three, winnable deals" : "Classic, draw three", table.Commands.StatsKeys.Name);
    }

    // A restart of a winnable deal deals the solver's shuffle again, not the first shuffle of its seed, and asks nothing.
    [Fact]
    public void ARestartedWinnableDealIsTheSameDealAgain()
    {
        using Table table = Table.Start(ticks: 37, prefs: p =>
        {
            p.SetInt(PrefKeys.RULES, (int)RuleSet.Classic);
            p.SetInt(PrefKeys.WINNABLE_ONLY, 1);
        });
        table.FinishDeal();
        string dealt = table.Position();
        Assert.True(table.Host.Preferences.GetInt(PrefKeys.DEAL_SHUFFLES, 1) > 1);

        table.Host.ManualTicks.Milliseconds = 777;
        Ui.ClickAndSettle(table.Host, "ButtonMenu");
        Ui.Click(table.Host, "ButtonRestartDeal");
        table.Host.Step();
        table.FinishDeal();

        Assert.Equal(dealt, table.Position());
        Assert.Equal(1, table.Host.Preferences.GetInt("Classic Draw 3 Winnable Runs", 0));
    }

    [Fact]
    public void WithNoWinnableDealFoundInItsBudgetTheLastShuffleIsDealtAndOneLineLogged()
    {
        var options = Table.Offline with { Solver = SolverLimits.Headless with { DealShuffles = 1 } };
        using Table table = Table.Start(ticks: 37, options: options, prefs: p =>
        {
            p.SetInt(PrefKeys.RULES, (int)RuleSet.Classic);
            p.SetInt(PrefKeys.WINNABLE_ONLY, 1);
        });
        table.FinishDeal();

        var plain = new CardTable();
        Deal.LayOut(plain, Deal.Shuffled(new Random(37)), acesHome: false);
        Assert.Equal(plain.ToString(), ModelOf(table.Scene).ToString());
        Assert.Single(table.Log, l => l.StartsWith("No deal shown winnable in 1 shuffles", StringComparison.Ordinal));
    }

    [Fact]
    public void WinnableDealsOnlyIsAChoiceUnderRulesThatChoosesClassicPlayAndDealsAnew()
    {
        using Table table = Table.Start();
        GameScene first = table.Scene;
        Ui.Controller(table.Host).ChooseRules(UserInterface.WINNABLE_ONLY);
        Assert.True(table.Host.RunUntil(() => table.Replaced(first)));

        Assert.Equal(1, table.Host.Preferences.GetInt(PrefKeys.WINNABLE_ONLY, 0));
        Assert.Equal((int)RuleSet.Classic, table.Host.Preferences.GetInt(PrefKeys.RULES, 0));
        Assert.Equal("Classic, draw three, winnable deals", table.Commands.StatsKeys.Name);

        GameScene second = table.Scene;
        Ui.Controller(table.Host).ChooseRules(UserInterface.WINNABLE_ONLY);
        Assert.True(table.Host.RunUntil(() => table.Replaced(second)));
        Assert.Equal(0, table.Host.Preferences.GetInt(PrefKeys.WINNABLE_ONLY, 1));
        Assert.Equal("Classic, draw three", table.Commands.StatsKeys.Name);
    }

    private static CardTable ModelOf(GameScene game) => game.table;
}

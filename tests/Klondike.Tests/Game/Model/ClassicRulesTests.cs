using System.Collections.Generic;
using System.Linq;
using Klondike.Game.Model;
using Klondike.Tests.Support;
using Xunit;

namespace Klondike.Tests.Game.Model;

/// <summary>Classic play's stock, waste, undo, finish and hint on small positions of the model alone.</summary>
public class ClassicRulesTests
{
    private static readonly ClassicRules unlimited = new(ClassicRules.UNLIMITED_PASSES);

    private static TableStep Tap(ModelTable table, int draw = 3, ClassicRules? rules = null)
    {
        Assert.True((rules ?? unlimited).TapStock(table.View, draw, 0, out TableStep made));
        return made;
    }

    [Theory]
    // The stock's top is the last face-down card; the turned cards go face up on the waste, the last on top.
    [InlineData("s:-2D,-3D,-4D,-5D off", 3, "-2D,5D,4D,3D", 3)]
    [InlineData("s:-2D,-3D,-4D,-5D off", 1, "-2D,-3D,-4D,5D", 1)]
    [InlineData("s:-2D,-3D,5H,6H off", 3, "5H,6H,3D,2D", 2)]
    [InlineData("s:-2D,9C off", 3, "9C,2D", 1)]
    [InlineData("s:-2D,-3D,-4D,5H off", 3, "5H,4D,3D,2D", 3)]
    public void ATurnLaysTheStocksTopCardsOnTheWasteEvenWhenFewerAreLeft(string position, int draw, string after, int turned)
    {
        ModelTable table = ModelTable.Parse(position);

        TableStep step = Tap(table, draw);

        Assert.Equal(StepKind.Turn, step.Kind);
        Assert.Equal(after, table.Deck);
        Assert.Equal(turned, step.Count);
        Assert.Equal(table.View.Count(Pile.Stock) - table.View.StockCount(), table.View.Shown());
    }

    [Fact]
    public void AnEmptyStockWithNoPassLeftTurnsNothing()
    {
        ModelTable table = ModelTable.Parse("s:5H,6H off");

        Assert.False(new ClassicRules(1).TapStock(table.View, 3, 0, out _));
        Assert.Equal("5H,6H", table.Deck);
        Assert.Empty(table.View.UndoCommands);
    }

    [Theory]
    // passes: 0 unlimited; recycles: how many were made already.
    [InlineData(0, 0, true)]
    [InlineData(0, 40, true)]
    [InlineData(3, 0, true)]
    [InlineData(3, 1, true)]
    [InlineData(3, 2, false)]
    [InlineData(1, 0, false)]
    public void TheWasteTurnsBackOverWhilePassesAreLeft(int passes, int recycles, bool may)
    {
        ModelTable table = ModelTable.Parse("s:5H,6H,7H off");
        table.View.SetRecycles(recycles);

        Assert.Equal(may, new ClassicRules(passes).MayRecycle(table.View));
    }

    [Fact]
    public void NoRecycleWhileTheStockHoldsCardsOrWithNoWaste()
    {
        Assert.False(unlimited.MayRecycle(ModelTable.Parse("s:-4H,5H off").View));
        Assert.False(unlimited.MayRecycle(ModelTable.Parse("off").View));
    }

    [Fact]
    public void ARecycleGivesTheNextPassInTheSameOrderAndItsUndoTheWasteAsItLay()
    {
        ModelTable table = ModelTable.Parse("s:-2D,-3D,-4D,-5D,-6D off");
        var turns = new List<string>();
        for (int pass = 0; pass < 2; pass++)
        {
            while (table.View.StockCount() > 0)
            {
                Tap(table);
                turns.Add(table.View.Top(Pile.Stock).ToString());
            }

            if (pass == 0)
            {
                Assert.Equal("6D,5D,4D,3D,2D", table.Deck);
                TableStep recycle = Tap(table);
                Assert.Equal(StepKind.Recycle, recycle.Kind);
                Assert.Equal("-2D,-3D,-4D,-5D,-6D", table.Deck);
                Assert.Equal(1, table.View.Recycles);

                Assert.True(table.View.TakeBack(out TableStep undone));
                Assert.Equal(recycle, undone);
                Assert.Equal(0, table.View.Recycles);
                Assert.Equal("6D,5D,4D,3D,2D", table.Deck);
                Tap(table);
            }
        }

        Assert.Equal(new[] { "4D", "2D", "4D", "2D" }, turns);
    }

    [Fact]
    public void EveryStepUndoneInTurnLeavesTheTableAsItWasBeforeItHashAndAll()
    {
        ModelTable table = ModelTable.Parse("c0:-KS,-9D,8C c1:9H f0:AC s:-2C,-QH,-JS,5C off");
        CardTable model = table.View;
        var seen = new List<(string Text, ulong Hash)> { (model.ToString(), model.Hash) };
        Tap(table);
        seen.Add((model.ToString(), model.Hash));
        model.Do(Rules.MoveStep(model, Pile.Stock, 1, Pile.Foundation(0)), unlimited.UndoDepth);
        seen.Add((model.ToString(), model.Hash));
        model.Do(Rules.MoveStep(model, Pile.Column(0), 1, Pile.Column(1)), unlimited.UndoDepth);
        seen.Add((model.ToString(), model.Hash));
        Assert.True(model.UndoCommands[^1].TurnedUnder);
        Assert.Equal("-KS,9D", table.PileText(Pile.Column(0)));
        Tap(table);
        Assert.Equal(StepKind.Recycle, model.UndoCommands[^1].Kind);

        for (int k = seen.Count - 1; k >= 0; k--)
        {
            Assert.True(model.TakeBack(out _));
            Assert.Equal(seen[k], (model.ToString(), model.Hash));
        }

        Assert.False(model.TakeBack(out _));
    }

    [Fact]
    public void TheFinishBringsEveryCardHomeLowestFirstInAnOrderAPlayerCouldPlay()
    {
        ModelTable table = ModelTable.Parse("c0:KH,QS,JH c1:KS,QH,JS c2:KD,QC,JD c3:KC,QD,JC f0:AH-TH f1:AS-TS f2:AD-TD f3:AC-TC off");
        CardTable model = table.View;
        Assert.True(unlimited.MayFinish(model));
        var order = new List<string>();

        while (ClassicRules.NextHome(model) is (Pile from, Pile to))
        {
            Assert.True(Rules.MayMove(model, from, model.Count(from) - 1, 1, to));
            order.Add(model.Top(from).Value.ToString());
            model.Do(Rules.MoveStep(model, from, 1, to), unlimited.UndoDepth);
        }

        Assert.True(Rules.IsWon(model));
        Assert.False(unlimited.MayFinish(model));
        Assert.Equal(new[] { "JH", "JS", "JD", "JC", "QS", "QH", "QC", "QD", "KH", "KS", "KD", "KC" }, order);
    }

    [Theory]
    [InlineData("c0:KH,QS f0:AH-JH f1:AS-JS f2:AD-KD f3:AC-KC off", true)]
    [InlineData("c0:-KH,QS f0:AH-JH f1:AS-JS f2:AD-KD f3:AC-KC off", false)]
    [InlineData("c0:KS f0:AH-KH f1:AS-JS f2:AD-KD f3:AC-KC s:-QS off", false)]
    [InlineData("c0:KS f0:AH-KH f1:AS-JS f2:AD-KD f3:AC-KC s:QS off", false)]
    [InlineData("f0:AH-KH f1:AS-KS f2:AD-KD f3:AC-KC off", false)]
    public void TheGameOffersToFinishOnlyWithStockAndWasteEmptyAndEveryCardFaceUp(string position, bool offers)
    {
        Assert.Equal(offers, unlimited.MayFinish(ModelTable.Parse(position).View));
        Assert.False(new EndlessStockRules().MayFinish(ModelTable.Parse(position).View));
    }

    [Theory]
    // A move on the table comes first, the stock never while one exists.
    [InlineData("c0:9S c1:8H s:-2D,-3D off", 0, 0, "8H", "c0", false)]
    // The waste's top card to its foundation.
    [InlineData("c0:9S f2:AD-4D s:-2C,5D off", 0, 0, "5D", "f2", false)]
    // Nothing moves: the stock's top card is marked.
    [InlineData("c0:9S s:-2C,-3C,5D off", 0, 0, "-", "s", false)]
    // Nothing moves and the stock is empty: its place is marked while a recycle is left.
    [InlineData("c0:9S s:3C,5D off", 0, 0, "-", "-", true)]
    [InlineData("c0:9S s:3C,5D off", 3, 2, "-", "-", false)]
    public void TheHintMarksTheStockOnlyWhenNoCardCanMove(string position, int passes, int recycles, string card, string target, bool stockPlace)
    {
        ModelTable table = ModelTable.Parse(position);
        table.View.SetRecycles(recycles);

        HintMove hint = new ClassicRules(passes).Hint(table.View, null);

        Assert.Equal(stockPlace, hint.StockPlace);
        if (card == "-")
        {
            Assert.Null(hint.Card);
            Assert.Equal(target == "s" ? table.View.StockCount() - 1 : -1, hint.StockCard);
        }
        else
        {
            Assert.Equal(table[card], hint.Card);
            Assert.Equal(target, hint.Target.ToString());
            Assert.Equal(-1, hint.StockCard);
        }
    }

    [Fact]
    public void TheOnlyMovableCardIsHintedAgainRatherThanTheStock()
    {
        ModelTable table = ModelTable.Parse("c0:9S c1:8H s:-2D,-3D off");

        HintMove hint = unlimited.Hint(table.View, table["8H"]);

        Assert.Equal(table["8H"], hint.Card);
    }

    [Theory]
    [InlineData("c0:KH s:-2D,5H,6H", 0, 0, "the history begins with a turned stock")]
    [InlineData("c0:KH s:-2D,5H,-6H", 0, 0, "the waste has 6H face down")]
    [InlineData("c0:KH s:-2D,5H", 1, 1, "1 recycles made with 1 passes")]
    [InlineData("c0:KH s:-2D,5H", 2, 3, "the history begins after 2 recycles")]
    public void AClassicTableAtRestHasItsWholeWasteFaceUpAndNoMoreRecyclesThanPasses(string position, int recycles, int passes, string? fault)
    {
        ModelTable table = ModelTable.Parse(position);
        table.View.SetRecycles(recycles);

        string? found = new ClassicRules(passes).RestFault(table.View);

        if (fault == null)
        {
            Assert.Null(found);
        }
        else
        {
            Assert.Equal(fault, found);
        }
    }

    [Fact]
    public void AHistoryLeadsBackToTheDealOrIsRefused()
    {
        // Column i of i + 1 cards with only its top face up; the rest in the stock.
        ModelTable table = ModelTable.Parse("c0:KD c1:-QD,JS c2:-2S,-3S,9H c3:-4S,-5S,-6S,8S c4:-7S,-8H,-9S,-TS,QS c5:-JC,-JD,-QC,-KC,-2H,6D c6:-3H,-4H,-5H,-6H,-7H,-9D,8D");
        CardTable model = table.View;
        Tap(table, 1);
        while (model.Top(Pile.Stock).Value != ModelTable.Value("TH") && model.StockCount() > 0)
        {
            Tap(table, 1);
        }

        Assert.Null(ClassicRules.HistoryFault(model));

        model.Do(Rules.MoveStep(model, Pile.Column(4), 1, Pile.Column(0)), unlimited.UndoDepth);
        Assert.Null(ClassicRules.HistoryFault(model));
        List<TableStep> history = model.UndoCommands.ToList();

        // A move the rules never allowed, or a step with no cards to take back, is refused.
        model.SetUndo(history.Take(history.Count - 1));
        Assert.NotNull(ClassicRules.HistoryFault(model));
        model.SetUndo(history.Append(TableStep.Moved(Pile.Column(2), Pile.Column(0), 3, false)));
        Assert.NotNull(ClassicRules.HistoryFault(model));
        model.SetRecycles(1);
        model.SetUndo(history.Append(TableStep.Recycled(24)));
        Assert.NotNull(ClassicRules.HistoryFault(model));
    }

    [Theory]
    // The deal sends aces up from the columns' tops and turns the cards under them.
    [InlineData("f0:AC c1:-QD,JS c2:-2S,9H", null)]
    [InlineData("f0:AC c1:-QD,JS c2:-2S,-3S,-4S,9H", "the history begins with column 2 not as dealt")]
    [InlineData("f0:AC,2C c1:-QD,JS", "the history begins with more than an ace on a foundation")]
    [InlineData("c0:KD s:-2S,3S", "the history begins with a turned stock")]
    public void AnEmptyHistoryNeedsATableAsTheDealLeavesIt(string position, string? fault)
    {
        Assert.Equal(fault, ClassicRules.HistoryFault(ModelTable.Parse(position).View));
    }
}

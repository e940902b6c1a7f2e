using System.Collections.Generic;
using System.Linq;
using Klondike.Game.Model;
using Klondike.Tests.Support;
using Xunit;

namespace Klondike.Tests.Game.Model;

/// <summary>Classic play's stock, waste, undo, finish and hint on small positions of the model alone.</summary>
public class ClassicRulesTests
{
    private static ClassicPiles<TableCard> Piles(ModelTable table) => new(table.Stock, table.Foundations, table.Columns);

    private static string Deck(ModelTable table) => string.Join(",", table.Stock);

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

        ClassicStep step = ClassicRules.Turn(table.Stock, draw);

        Assert.Equal(after, Deck(table));
        Assert.Equal(turned, step.Count);
        Assert.Equal(table.Stock[^1], table.Stock.Last(c => c.FaceUp));
    }

    [Fact]
    public void ATurnOfAnEmptyStockTurnsNothing()
    {
        ModelTable table = ModelTable.Parse("s:5H,6H off");

        Assert.False(ClassicRules.CanTurn(table.Stock));
        Assert.Equal(0, ClassicRules.Turn(table.Stock, 3).Count);
        Assert.Equal("5H,6H", Deck(table));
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

        Assert.Equal(may, ClassicRules.MayRecycle(table.Stock, recycles, passes));
    }

    [Fact]
    public void NoRecycleWhileTheStockHoldsCardsOrWithNoWaste()
    {
        Assert.False(ClassicRules.MayRecycle(ModelTable.Parse("s:-4H,5H off").Stock, 0, 0));
        Assert.False(ClassicRules.MayRecycle(ModelTable.Parse("off").Stock, 0, 0));
    }

    [Fact]
    public void ARecycleGivesTheNextPassInTheSameOrderAndItsUndoTheWasteAsItLay()
    {
        ModelTable table = ModelTable.Parse("s:-2D,-3D,-4D,-5D,-6D off");
        var turns = new List<string>();
        for (int pass = 0; pass < 2; pass++)
        {
            while (ClassicRules.CanTurn(table.Stock))
            {
                ClassicRules.Turn(table.Stock, 3);
                turns.Add(table.Stock[^1].ToString());
            }

            if (pass == 0)
            {
                Assert.Equal("6D,5D,4D,3D,2D", Deck(table));
                ClassicStep recycle = ClassicRules.Recycle(table.Stock);
                Assert.Equal("-2D,-3D,-4D,-5D,-6D", Deck(table));

                Assert.Equal(0, ClassicRules.Undo(Piles(table), recycle, 1));
                Assert.Equal("6D,5D,4D,3D,2D", Deck(table));
                ClassicRules.Recycle(table.Stock);
            }
        }

        Assert.Equal(new[] { "4D", "2D", "4D", "2D" }, turns);
    }

    [Fact]
    public void EveryStepUndoneInTurnLeavesTheTableAsItWasBeforeIt()
    {
        ModelTable table = ModelTable.Parse("c0:-KS,-9D,8C c1:9H f0:AC s:-2C,-QH,-JS,5C off");
        ClassicPiles<TableCard> piles = Piles(table);
        var seen = new List<string> { Snapshot(table) };
        var history = new List<ClassicStep>
        {
            ClassicRules.Turn(table.Stock, 3),
        };
        seen.Add(Snapshot(table));
        history.Add(ClassicRules.Move(piles, Pile.Stock, Pile.Foundation(0), 1));
        seen.Add(Snapshot(table));
        history.Add(ClassicRules.Move(piles, Pile.Column(0), Pile.Column(1), 1));
        seen.Add(Snapshot(table));
        Assert.True(history[^1].TurnedUnder);
        Assert.Equal("-KS,9D", string.Join(",", table.Columns[0]));
        history.Add(ClassicRules.Turn(table.Stock, 3));
        seen.Add(Snapshot(table));
        history.Add(ClassicRules.Recycle(table.Stock));

        for (int k = history.Count - 1; k >= 0; k--)
        {
            ClassicRules.Undo(piles, history[k], 1);
            Assert.Equal(seen[k], Snapshot(table));
        }
    }

    [Fact]
    public void TheFinishBringsEveryCardHomeLowestFirstInAnOrderAPlayerCouldPlay()
    {
        ModelTable table = ModelTable.Parse("c0:KH,QS,JH c1:KS,QH,JS c2:KD,QC,JD c3:KC,QD,JC f0:AH-TH f1:AS-TS f2:AD-TD f3:AC-TC off");
        Assert.True(ClassicRules.CanFinish(table.View));
        var order = new List<string>();

        while (ClassicRules.NextHome(table.View) is (Pile from, Pile to))
        {
            TableCard card = table.Columns[from.Index][^1];
            Assert.True(Rules.MayMove(table.View, from, table.Columns[from.Index].Count - 1, 1, to));
            order.Add(card.Value.ToString());
            ClassicRules.Move(Piles(table), from, to, 1);
        }

        Assert.True(Rules.IsWon(table.View));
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
        Assert.Equal(offers, ClassicRules.CanFinish(ModelTable.Parse(position).View));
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

        ClassicHint hint = ClassicRules.Hint(table.View, null, recycles, passes);

        Assert.Equal(stockPlace, hint.StockPlace);
        if (card == "-")
        {
            Assert.Null(hint.Move.Card);
            Assert.Equal(target == "s" ? ClassicRules.StockCount(table.Stock) - 1 : -1, hint.Move.StockCard);
        }
        else
        {
            Assert.Same(table[card], hint.Move.Card);
            Assert.Equal(target, hint.Move.Target.ToString());
            Assert.Equal(-1, hint.Move.StockCard);
        }
    }

    [Fact]
    public void TheOnlyMovableCardIsHintedAgainRatherThanTheStock()
    {
        ModelTable table = ModelTable.Parse("c0:9S c1:8H s:-2D,-3D off");

        ClassicHint hint = ClassicRules.Hint(table.View, table["8H"], 0, 0);

        Assert.Same(table["8H"], hint.Move.Card);
    }

    [Theory]
    [InlineData("c0:KH s:-2D,5H,6H", 0, 0, null)]
    [InlineData("c0:KH s:-2D,5H,-6H", 0, 0, "the waste has 6H face down")]
    [InlineData("c0:KH s:-2D,5H", 1, 1, "1 recycles made with 1 passes")]
    [InlineData("c0:KH s:-2D,5H", 2, 3, null)]
    public void AClassicTableAtRestHasItsWholeWasteFaceUpAndNoMoreRecyclesThanPasses(string position, int recycles, int passes, string? fault)
    {
        ModelTable table = ModelTable.Parse(position);

        string? found = ClassicRules.RestFault(table.View, recycles, passes);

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
        ClassicPiles<TableCard> piles = Piles(table);
        var history = new List<ClassicStep> { ClassicRules.Turn(table.Stock, 1) };
        while (!table.Stock[^1].Value.Equals(ModelTable.Value("TH")) && ClassicRules.CanTurn(table.Stock))
        {
            history.Add(ClassicRules.Turn(table.Stock, 1));
        }

        int recycles = 0;
        Assert.Null(ClassicRules.HistoryFault(table.View, history, recycles));

        history.Add(ClassicRules.Move(piles, Pile.Column(4), Pile.Column(0), 1));
        Assert.Null(ClassicRules.HistoryFault(table.View, history, recycles));

        // A move the rules never allowed, or a step with no cards to take back, is refused.
        Assert.NotNull(ClassicRules.HistoryFault(table.View, history.Take(history.Count - 1).ToList(), recycles));
        Assert.NotNull(ClassicRules.HistoryFault(table.View, history.Append(ClassicStep.Moved(Pile.Column(2), Pile.Column(0), 3, false)).ToList(), recycles));
        Assert.NotNull(ClassicRules.HistoryFault(table.View, history.Append(ClassicStep.Recycled(24)).ToList(), 1));
    }

    [Theory]
    // The deal sends aces up from the columns' tops and turns the cards under them.
    [InlineData("f0:AC c1:-QD,JS c2:-2S,9H", null)]
    [InlineData("f0:AC c1:-QD,JS c2:-2S,-3S,-4S,9H", "the history begins with column 2 not as dealt")]
    [InlineData("f0:AC,2C c1:-QD,JS", "the history begins with more than an ace on a foundation")]
    [InlineData("c0:KD s:-2S,3S", "the history begins with a turned stock")]
    public void AnEmptyHistoryNeedsATableAsTheDealLeavesIt(string position, string? fault)
    {
        ModelTable table = ModelTable.Parse(position);

        Assert.Equal(fault, ClassicRules.HistoryFault(table.View, new List<ClassicStep>(), 0));
    }

    private static string Snapshot(ModelTable table) =>
        Deck(table) + " | " + string.Join(" ", table.Foundations.Select(f => string.Join(",", f))) + " | " + string.Join(" ", table.Columns.Select(c => string.Join(",", c)));
}

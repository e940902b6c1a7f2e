using System;
using System.Linq;
using Klondike.Game.Model;
using Klondike.Game.Model.Solving;
using Klondike.Tests.Support;
using Xunit;

namespace Klondike.Tests.Game.Model.Solving;

/// <summary>The solver's rules of thumb, each on its own: which cards go home unasked, which stock cards are in reach, how a line is written.</summary>
public class SolverPartsTests
{
    [Theory]
    // Cards home by suit, in face order: clubs, spades, diamonds, hearts.
    [InlineData("AH", 0, 0, 0, 0, true)]
    [InlineData("2H", 0, 0, 0, 1, false)]
    [InlineData("2H", 1, 1, 0, 1, true)]
    // The three of hearts: both black twos must be home, and the ace of diamonds.
    [InlineData("3H", 2, 2, 1, 2, true)]
    [InlineData("3H", 2, 2, 0, 2, false)]
    [InlineData("3H", 2, 1, 2, 2, false)]
    // A black card wants both red foundations at its number.
    [InlineData("7S", 6, 6, 6, 6, true)]
    [InlineData("7S", 5, 6, 6, 5, false)]
    [InlineData("KC", 12, 11, 12, 12, true)]
    public void ACardGoesHomeUnaskedOnlyWhenNothingCouldStillWantToLieOnIt(string card, int clubs, int spades, int diamonds, int hearts, bool safe)
    {
        int face = ModelTable.Value(card).FaceIndex;

        Assert.Equal(safe, SafeHome.Holds(face, new[] { clubs, spades, diamonds, hearts }));
    }

    [Theory]
    // cards, turned, draw, recycle left: the waste counts whose top can be played, "r" for the next pass.
    [InlineData(7, 0, 3, true, "3 6 7")]
    [InlineData(7, 3, 3, true, "3 6 7")]
    [InlineData(7, 1, 3, true, "1 4 7 3 6")]
    [InlineData(7, 1, 3, false, "1 4 7")]
    [InlineData(4, 2, 1, true, "2 3 4 1")]
    [InlineData(4, 4, 3, true, "4 3")]
    [InlineData(0, 0, 3, true, "")]
    public void TheStockReachesTheTopsAWholeNumberOfTurnsAwayAndTheNextPassesOnes(int cards, int turned, int draw, bool mayRecycle, string expected)
    {
        Span<byte> shown = stackalloc byte[64];
        Span<bool> recycle = stackalloc bool[64];

        int count = StockReach.Tops(cards, turned, draw, mayRecycle, shown, recycle);

        var text = new System.Collections.Generic.List<string>();
        for (int k = 0; k < count; k++)
        {
            text.Add(shown[k].ToString(System.Globalization.CultureInfo.InvariantCulture));
            Assert.Equal(!StockReach.InThisPass(shown[k], cards, turned, draw), recycle[k]);
        }

        Assert.Equal(expected, string.Join(" ", text));
    }

    [Fact]
    public void TheStocksOrderIsTheWasteFromItsBottomThenTheStockFromItsTop()
    {
        CardTable table = ModelTable.Parse("off s:-2C,-3C,-4C,7H,8H").View;
        Span<byte> order = stackalloc byte[52];

        int cards = StockReach.Order(table, order, out int turned);

        Assert.Equal(5, cards);
        Assert.Equal(2, turned);
        Assert.Equal(new[] { "7H", "8H", "4C", "3C", "2C" }, order[..cards].ToArray().Select(f => PlayingCard.FromFaceIndex(f).ToString()));
    }

    [Theory]
    // The seven of hearts waits on the six of hearts or a black eight, all under it.
    [InlineData("c0:-8S,-8C,-6H,7H", true)]
    // The same with the clubs' eight in reach.
    [InlineData("c0:-8S,-6H,7H c1:8C", false)]
    // Each red seven waits on cards under itself or under the other one.
    [InlineData("c0:-6H,-8S,7H c1:-6D,-8C,7D", true)]
    // The diamonds' six in the stock: the seven of diamonds goes home, and the clubs' eight comes to hand.
    [InlineData("c0:-6H,-8S,7H c1:-8C,7D", false)]
    // Each king lies on the queen the other needs home; an empty column frees them both.
    [InlineData("c0:-QH,KS c1:-QS,KH", false)]
    // No column empty yet, but the aces' columns empty once the aces go home.
    [InlineData("c0:-QH,KS c1:-QS,KH c2:AC c3:AD c4:AH c5:AS c6:2C", false)]
    // A face-down card on top is turned up before the next move.
    [InlineData("c0:-8S,-6H,-7H c1:8C", false)]
    public void ACardLockedUnderWhatItWaitsOnMakesATableLost(string position, bool stuck)
    {
        CardTable table = ModelTable.Parse(position).View;

        Assert.Equal(stuck, StuckCards.Any(table));
    }

    [Fact]
    public void ADealWithALockedCardIsNotWinnableBeforeAnySearch()
    {
        // Seed 99 deals a card under every card it could go to; the search would have to go through every position to find that.
        var table = new CardTable();
        Deal.LayOut(table, Deal.Shuffled(new Random(99)), acesHome: false);

        foreach ((int draw, int passes) in new[] { (1, ClassicRules.UNLIMITED_PASSES), (3, ClassicRules.UNLIMITED_PASSES), (3, 3) })
        {
            SolverAnswer answer = new Solver(tableBits: 16).Solve(table, draw, passes, SolverBudget.Of(10));

            Assert.Equal(Verdict.NotWinnable, answer.Verdict);
        }
    }

    [Theory]
    [InlineData("c0:-9C,TH,9S c1:JS", "move 2 c0>c1 turning", "10H column 1 -> column 2")]
    [InlineData("f0:AD,2D s:-5C,3D", "move 1 s>f0", "3D waste -> foundation")]
    [InlineData("f2:AS-QS c6:KD", "move 1 f2>c6", "QS foundation -> column 7")]
    public void AMoveIsWrittenAsItsLowestCardFromWhereToWhere(string position, string step, string expected)
    {
        CardTable table = ModelTable.Parse("off " + position).View;
        TableStep made = Step(table, step);

        Assert.Equal(expected, PlayNotation.Step(table, made));
    }

    [Fact]
    public void ClicksOnTheStockAreWrittenAsTurnAndRecycle()
    {
        CardTable table = ModelTable.Parse("off s:-2C").View;

        Assert.Equal("turn", PlayNotation.Step(table, TableStep.Turned(1)));
        Assert.Equal("recycle", PlayNotation.Step(table, TableStep.Recycled(1)));
        Assert.Equal("winnable in 1 move", PlayNotation.Verdict(new SolverAnswer(Verdict.Winnable, new[] { TableStep.Turned(1) }, 3)));
        Assert.Equal("not winnable", PlayNotation.Verdict(SolverAnswer.Without(Verdict.NotWinnable, 40)));
    }

    [Fact]
    public void ATurnOfManyCardsBecomesTheClicksThatTurnThem()
    {
        CardTable table = ModelTable.Parse("off s:-2C,-3C,-4C,-5C,-6C,-7C,-8C").View;

        var clicks = Solver.Clicks(table, new[] { TableStep.Turned(7) }, 3);

        Assert.Equal(new[] { TableStep.Turned(3), TableStep.Turned(3), TableStep.Turned(1) }, clicks);
    }

    // "move N from>to", as a step prints itself.
    private static TableStep Step(CardTable table, string text)
    {
        string[] parts = text.Split(' ');
        string[] piles = parts[2].Split('>');
        return Rules.MoveStep(table, Table.PileNamed(piles[0]), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), Table.PileNamed(piles[1]));
    }
}

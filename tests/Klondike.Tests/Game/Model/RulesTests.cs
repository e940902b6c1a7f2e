using System.Linq;
using Klondike.Game.Model;
using Klondike.Tests.Support;
using Xunit;

namespace Klondike.Tests.Game.Model;

/// <summary>The rules on small positions of the model alone: no scene, no frames.</summary>
public class RulesTests
{
    private static Pile PileNamed(string name) => Table.PileNamed(name);

    // Where the card lies: its pile and its place in it.
    private static (Pile Pile, int Index) Find(ModelTable table, string card)
    {
        Assert.True(table.View.TryFind(table[card], out Pile pile, out int index), card + " lies in no pile");
        return (pile, index);
    }

    [Theory]
    [InlineData("", "AH", "f1", true)]
    [InlineData("", "2H", "f1", false)]
    [InlineData("f1:AH", "2H", "f1", true)]
    [InlineData("f1:AH", "AS", "f1", false)]
    [InlineData("f1:AS", "2H", "f1", false)]
    [InlineData("f1:AH", "3H", "f1", false)]
    [InlineData("f1:AH-QH", "KH", "f1", true)]
    [InlineData("c2:8S", "7H", "c2", true)]
    [InlineData("c2:8H", "7H", "c2", false)]
    [InlineData("c2:8D", "7S", "c2", true)]
    [InlineData("c2:9S", "7H", "c2", false)]
    [InlineData("c2:6S", "7H", "c2", false)]
    [InlineData("c2:-8S", "7H", "c2", false)]
    [InlineData("", "KH", "c2", true)]
    [InlineData("", "QH", "c2", false)]
    [InlineData("", "7H", "s", false)]
    [InlineData("", "7H", "c0", false)]
    public void ACardMayGoOnAFoundationByItsSuitAndOnAColumnOnAFaceUpCardOneHigherOfTheOtherColour(string position, string card, string target, bool allowed)
    {
        ModelTable table = ModelTable.Parse(position + " off c0:-9C," + card);
        (Pile from, int index) = Find(table, card);

        Assert.Equal(allowed, Rules.MayMove(table.View, from, index, 1, PileNamed(target)));
    }

    [Theory]
    [InlineData("c0:-9D,2H,AS f0:AH", "2H", "f0", false)]
    [InlineData("c0:-9D,8H,7S c3:9C", "8H", "c3", true)]
    [InlineData("c0:-9D,KH,QS", "KH", "c4", true)]
    [InlineData("c0:-9D,8H,7S c3:9H", "8H", "c3", false)]
    public void AGroupIsJudgedByItsFirstCardAndNeverGoesToAFoundation(string position, string first, string target, bool allowed)
    {
        ModelTable table = ModelTable.Parse("off " + position);
        (Pile from, int index) = Find(table, first);

        Assert.Equal(allowed, Rules.MayMove(table.View, from, index, table.View.Count(from) - index, PileNamed(target)));
    }

    [Theory]
    [InlineData("c0:-9D,8S,7H,6C", "8S", 3)]
    [InlineData("c0:-9D,8S,7H,6C", "7H", 2)]
    [InlineData("c0:-9D,8S,7H,6C", "6C", 1)]
    [InlineData("c0:-9D,8S,7H,6C", "9D", 0)]
    [InlineData("c0:5H,-9C", "5H", 1)]
    [InlineData("s:-2C,4D,5S,6H", "6H", 1)]
    [InlineData("s:-2C,4D,5S,6H", "5S", 0)]
    [InlineData("s:-2C,4D,5S,6H", "2C", 0)]
    [InlineData("f0:AH,2H", "2H", 1)]
    [InlineData("f0:AH,2H", "AH", 0)]
    public void APressPicksUpAFaceUpCardWithTheCardsOnItAndOfTheStockAndFoundationsOnlyTheTop(string position, string card, int count)
    {
        ModelTable table = ModelTable.Parse("off " + position);
        (Pile pile, int index) = Find(table, card);

        Assert.Equal(count, Rules.PickUp(table.View, pile, index));
    }

    // A move that uncovers a face-down column card turns it up with it, and its undo turns it down again; the stock and a pile's bottom card turn nothing.
    [Theory]
    [InlineData("c0:-9D,7H c1:8S", "c0", 1, "c1", "9D", true)]
    [InlineData("c0:7H c1:8S", "c0", 1, "c1", "", false)]
    [InlineData("c0:-9D,8S,7H c1:8C", "c0", 1, "c1", "-9D,8S", false)]
    [InlineData("c0:-2C,-3C,KH,QS,JD", "c0", 3, "c5", "-2C,3C", true)]
    [InlineData("s:-2C,7H c1:8S", "s", 1, "c1", "-2C", false)]
    [InlineData("f0:AH,2H c1:3S", "f0", 1, "c1", "AH", false)]
    public void AMoveTurnsUpTheColumnCardItUncoversAndItsUndoTurnsItDown(string position, string from, int count, string to, string left, bool turns)
    {
        ModelTable table = ModelTable.Parse("off " + position);
        string before = table.View.ToString();
        TableStep step = Rules.MoveStep(table.View, PileNamed(from), count, PileNamed(to));

        table.View.Do(step, int.MaxValue);

        Assert.Equal(turns, step.TurnedUnder);
        Assert.Equal(left, table.PileText(PileNamed(from)));
        Assert.True(table.View.TakeBack(out _));
        Assert.Equal(before, table.View.ToString());
    }

    // The same table as the scene's double-tap theory, and what the face-down top and a foundation's own top card add.
    [Theory]
    [InlineData("c0:-9D,AH f0:AC", "AH", "f1")]
    [InlineData("s:-2C,AH f0:AC f1:AS", "AH", "f2")]
    [InlineData("c0:-9D,2H f2:AH c1:-8D,3S", "2H", "f2")]
    [InlineData("c0:-9D,7H c5:8C c2:8S", "7H", "c2")]
    [InlineData("c0:-9D,2H,AS f0:AH c4:3C", "2H", "c4")]
    [InlineData("c0:-9D,KH,QS c4:-5C", "KH", "c1")]
    [InlineData("c0:KH,QS c1:-5C", "KH", "c2")]
    [InlineData("f1:AH f0:AC", "AH", "f2")]
    [InlineData("f0:AC f1:AH f2:AS f3:AD c0:-9C,2S", "AH", "c0")]
    [InlineData("c0:-9D,7H c2:-8S", "7H", "none")]
    [InlineData("f0:AH,2H,3H c0:-9S,4S", "3H", "f0")]
    [InlineData("f0:AH,2H,3H c3:4S", "3H", "f0")]
    public void ADoubleClickSendsACardToTheFirstPileThatTakesItFoundationsFirst(string position, string card, string expected)
    {
        ModelTable table = ModelTable.Parse(position);
        (Pile from, int index) = Find(table, card);

        Pile? target = Rules.DoubleClickTarget(table.View, from, index, Rules.PickUp(table.View, from, index));

        Assert.Equal(expected, target?.ToString() ?? "none");
    }

    // The scene's hint theory on the model: the hinted card and its place, or the stock card marked.
    [Theory]
    [InlineData("c0:-9D,7H c2:8S c5:8C", "", "7H onto c5")]
    [InlineData("c0:-9D,7H,6S c3:-5C,8C", "", "7H onto c3")]
    [InlineData("c0:-9D,8S,7H c3:-5C,8C", "", "7H onto c3")]
    [InlineData("c0:-9D,AH c1:-8D,2S f0:AC", "", "AH to f3")]
    [InlineData("c0:KH c1:-8D,9S", "", "stock 48")]
    [InlineData("c0:-9D,KH c1:-8D", "", "KH to c6")]
    [InlineData("c0:-9D,2H c1:-8D,3S f1:AH", "", "2H to f1")]
    [InlineData("c0:-9D,2H,AS c1:-8D,3S f1:AH", "", "2H onto c1")]
    [InlineData("s:-2C,5D c0:-9D,6S", "", "5D onto c0")]
    [InlineData("s:-2C,AD", "", "AD to f3")]
    [InlineData("off s:-3C,-2C,2D f0:AD", "", "stock 1")]
    [InlineData("off s:-3C,-2C,KD", "", "stock 1")]
    [InlineData("off s:-2C,5D c0:KS", "", "none")]
    [InlineData("off c0:KS", "", "none")]
    [InlineData("off c0:-9D,AH", "AH", "none")]
    [InlineData("c0:-9D,AH c1:-8D,AS", "AH", "AS to f3")]
    [InlineData("c0:-9D,7H c2:-8S c5:8C", "", "7H onto c5")]
    [InlineData("c0:-9D,7H c2:-8S", "", "stock 48")]
    public void TheHintIsTheFirstCardWithAMoveToTheLastPileOfItsLastKindOrElseTheStock(string position, string skip, string expected)
    {
        ModelTable table = ModelTable.Parse(position);

        HintMove hint = Rules.Hint(table.View, skip.Length == 0 ? null : table[skip]);

        string shown = hint.Card != null
            ? hint.Card.Value + (hint.OntoCard ? " onto " : " to ") + hint.Target
            : hint.StockCard >= 0 ? "stock " + hint.StockCard.ToString(System.Globalization.CultureInfo.InvariantCulture) : "none";
        Assert.Equal(expected, shown);
    }

    [Theory]
    [InlineData("off s:-2C,-3C", 0)]
    [InlineData("off s:-2C,4D,5S,6H", 3)]
    [InlineData("off s:-2C,4D", 1)]
    [InlineData("off s:4D,-2C", 0)]
    [InlineData("off", 0)]
    public void TheStockShowsTheFaceUpCardsAtItsEnd(string position, int shown)
    {
        Assert.Equal(shown, ModelTable.Parse(position).View.Shown());
    }

    [Fact]
    public void ColoursFollowTheSuitsAndEveryCardHasItsOwnFace()
    {
        Assert.Equal(Enumerable.Range(0, 52), PlayingCard.All.Select(c => c.FaceIndex));
        Assert.Equal(52, PlayingCard.All.Distinct().Count());
        Assert.All(PlayingCard.All, c => Assert.Equal(c.Suit is SUITS.Hearts or SUITS.Diamonds ? COLORS.Red : COLORS.Black, c.Color));
        Assert.Equal(new PlayingCard(SUITS.Clubs, 0), PlayingCard.FromFaceIndex(0));
        Assert.Equal(new PlayingCard(SUITS.Hearts, 12), PlayingCard.FromFaceIndex(51));
    }

    // Each table lays every card once; "ok" is a table the game can leave at rest.
    [Theory]
    [InlineData("c1:-9C,8H c6:-2C,-3C,-4C,-5C,-6C,-7C,KD,QS,JH f0:AS-5S f3:AD s:-TC,4H,5H,6H", "ok")]
    [InlineData("s:4H,5H,6H", "ok")]
    [InlineData("draw1 s:6H", "ok")]
    [InlineData("f0:AS-KS f1:AH-KH f2:AC-KC f3:AD-KD", "ok")]
    [InlineData("c1:-9C,8H,-7S", "column 1 has 7S face down on a face-up card")]
    [InlineData("c1:9C,-8H", "column 1 has 8H face down on a face-up card")]
    [InlineData("c2:-9C,-8H", "column 2 has a face-down top card")]
    [InlineData("c1:-9C,-3D,8H", "column 1 has 2 face-down cards, more than its deal leaves")]
    [InlineData("c0:-9C,8H", "column 0 has 1 face-down cards, more than its deal leaves")]
    [InlineData("c3:9C,8C", "column 3 has 8C on 9C")]
    [InlineData("c3:9C,7H", "column 3 has 7H on 9C")]
    [InlineData("c3:9C,TH", "column 3 has TH on 9C")]
    [InlineData("f0:2S", "foundation 0 is not built up by suit from the ace: 2S lies at place 0")]
    [InlineData("f0:AS,3S", "foundation 0 is not built up by suit from the ace: 3S lies at place 1")]
    [InlineData("f0:AS,2H", "foundation 0 is not built up by suit from the ace: 2H lies at place 1")]
    [InlineData("f0:AS,-2S", "foundation 0 has 2S face down")]
    [InlineData("s:4H,-5H,-6H,-7H", "the stock has 4H face up under 3 cards")]
    [InlineData("draw1 s:5H,6H", "the stock has 5H face up under 1 cards")]
    public void ATableAtRestIsLegalOnlyAsTheGameCanLeaveIt(string position, string expected)
    {
        ModelTable table = ModelTable.Parse(position);
        int shown = position.Contains("draw1", System.StringComparison.Ordinal) ? 1 : 3;

        Assert.Equal(expected, Rules.RestFault(table.View, shown) ?? "ok");
    }

    [Theory]
    [InlineData("off c0:KS", "the table holds 1 cards, not 52")]
    public void ATableOfOtherThanTheFiftyTwoCardsIsNotLegal(string position, string expected)
    {
        Assert.Equal(expected, Rules.RestFault(ModelTable.Parse(position).View, 3));
    }

    [Fact]
    public void ACardTwiceIsNotATable()
    {
        var piles = new[] { new[] { new TableCard(ModelTable.Value("9C")) }, System.Array.Empty<TableCard>(), new[] { new TableCard(ModelTable.Value("9C"), true) } };

        Assert.Equal("9C lies on the table twice", CardTable.Fault(piles, 0, out CardTable? table));
        Assert.Null(table);
    }
}

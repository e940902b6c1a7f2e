using System.Linq;
using System.Numerics;
using Klondike.Game;
using Klondike.Tests.Support;
using Xunit;
using Card = Klondike.Game.GameScene.Card;

namespace Klondike.Tests.Game;

public class StockAndWasteTests
{
    private static void TapStock(Table table)
    {
        table.TapStock();
        table.Settle();
    }

    [Theory]
    [InlineData("draw1 off s:-2C,-3C,-4C,-5C,-6C", 1)]
    [InlineData("draw1 off s:-2C,-3C,-4C,-5C,6C", 1)]
    [InlineData("off s:-2C,-3C,-4C,-5C,-6C,-7C", 3)]
    [InlineData("off s:-2C,-3C,-4C,5C,6D,7C", 3)]
    [InlineData("off s:-2C,-3C", 2)]
    [InlineData("off s:-2C", 1)]
    [InlineData("off s:2C", 1)]
    public void ATapReturnsTheShownCardsReshufflesAndShowsOneOrThree(string position, int shown)
    {
        using Table table = Table.Start();
        table.Lay(position);
        var cards = table.Cards("s").ToHashSet();

        TapStock(table);

        Assert.True(cards.SetEquals(table.Cards("s")));
        Waste.AssertTurnedOver(table, shown);
    }

    [Fact]
    public void AfterTheTopWasteCardIsTakenTheNextTapReturnsTheTwoStillShown()
    {
        using Table table = Table.Start();
        table.Lay("s:-2C,-3C,-4C,4D,5S,6H c0:-9C,7S");
        table.DragOnto("6H", "7S");
        table.Settle();
        Assert.Equal("c0", table.PileOf("6H"));

        TapStock(table);

        Assert.Equal("c0", table.PileOf("6H"));
        Waste.AssertTurnedOver(table, 3);
    }

    // Two quick presses there are a double tap, which finishes a classic game that offers it.
    [Fact]
    public void APressOnTheEmptyStockPlaceIsAnOrdinaryPress()
    {
        using Table table = Table.Start(prefs: p => Table.ChooseClassic(p));
        table.Lay("off c0:KD f0:AD-QD");
        Assert.True(table.Commands.OffersFinish);

        table.DoubleTap(table.Place("s"));
        table.Settle();

        Assert.Equal("f0", table.PileOf("KD"));
    }

    [Theory]
    [InlineData("5H", true)]
    [InlineData("5D", false)]
    [InlineData("2H", false)]
    public void ATapForgetsTheLastMoveOnlyWhenItTookTheTopWasteCard(string moved, bool forgotten)
    {
        using Table table = Table.Start();
        GameScene game = table.Lay("c0:-8C,6S c1:-9H,5D f0:AH,2H c2:-7D,3S s:-2C,-3C,5H");
        Card card = table.Card(moved);
        if (moved == "2H")
        {
            table.DragOnto("2H", "3S");
        }
        else
        {
            table.DoubleTap(card.prefab!.Position);
        }

        table.Settle();
        string from = moved == "5H" ? "s" : moved == "5D" ? "c1" : "f0";
        Assert.NotEqual(from, table.PileOf(moved));

        TapStock(table);
        Assert.Equal(forgotten ? 0 : 1, table.Steps.Count);
        game.Undo();
        table.Settle();

        Assert.Equal(forgotten, table.PileOf(moved) != from);
    }

    [Fact]
    public void ATapWhileTheStockIsStillTurningIsIgnored()
    {
        using Table reference = Table.Start();
        reference.Lay("s:-2C,-3C,-4C,4D,5S,6H");
        TapStock(reference);

        using Table table = Table.Start();
        GameScene game = table.Lay("s:-2C,-3C,-4C,4D,5S,6H");
        table.TapStock();
        Assert.True(game.TurnOverRunning);
        table.TapStock();
        table.Settle();

        Waste.AssertTurnedOver(table, 3);
        Assert.Equal(reference.PileText("s"), table.PileText("s"));
    }

    [Fact]
    public void AShownCardCannotBeTakenWhileTheStockIsTurning()
    {
        using Table table = Table.Start();
        GameScene game = table.Lay("s:-2C,-3C,-4C,4D,5S,6H c0:-9C,7S c1:-9S,7C");
        Card six = table.Card("6H");
        Vector3 seven = table.Card("7S").prefab!.Position + Table.Below;
        Vector3 shownAt = six.prefab!.Position;

        table.Host.PressAt(table.Place("s"));
        table.Host.ReleasePointer();
        table.Host.Step(2);
        Assert.True(game.TurnOverRunning);
        Assert.True(six.isOpen);
        table.Host.Drag(table.Grip(six), seven + (table.Grip(six) - shownAt) - Table.Lift, 3);
        table.DoubleTap(shownAt);
        table.Settle();

        Assert.Null(table.BrokenPiles());
        Assert.Equal("s", table.PileOf("6H"));
        Waste.AssertTurnedOver(table, 3);
    }

    [Fact]
    public void AWasteCardStillFlyingBackIsPutUnderTheStockByATap()
    {
        using Table table = Table.Start();
        table.Lay("draw1 s:-2C,-3C,-4C,6H");
        Card six = table.Card("6H");
        Vector3 grip = table.Grip(six);

        // A long refused drop: its glide back outlasts the return to the stock.
        table.Hold(grip, grip + new Vector3(0f, -7f, 0f));
        table.Host.Step(20);
        table.Host.ReleasePointer();
        table.Host.Step();
        Assert.True(six.corotine is { IsDone: false });
        table.TapStock();
        table.Settle();

        Waste.AssertTurnedOver(table, 1);
    }
}

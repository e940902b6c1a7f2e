using System.Linq;
using System.Numerics;
using Klondike.Game;
using Klondike.Engine.Hosting;
using Klondike.Tests.Support;
using Xunit;
using Card = Klondike.Game.GameScene.Card;

namespace Klondike.Tests.Game;

public class StockAndWasteTests
{
    private static void TapStock(Table table)
    {
        table.Host.Tap(table.Scene.deckContainer.Position);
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
        GameScene game = table.Lay(position);
        var cards = game.deck.ToHashSet();

        TapStock(table);

        Assert.True(cards.SetEquals(game.deck));
        Waste.AssertTurnedOver(game, shown);
    }

    [Fact]
    public void AfterTheTopWasteCardIsTakenTheNextTapReturnsTheTwoStillShown()
    {
        using Table table = Table.Start();
        GameScene game = table.Lay("s:-2C,-3C,-4C,4D,5S,6H c0:-9C,7S");
        Card six = table.Card("6H");
        Card seven = table.Card("7S");
        table.DragCard(six, seven.prefab!.Position + new Vector3(0f, game.openedCardsOffsetY, 0f));
        table.Settle();
        Assert.Equal("c0", table.PileOf("6H"));

        TapStock(table);

        Assert.DoesNotContain(six, game.deck);
        Waste.AssertTurnedOver(game, 3);
    }

    [Fact]
    public void APressOnTheEmptyStockPlaceIsAnOrdinaryPress()
    {
        using Table table = Table.Start();
        GameScene game = table.Lay("off c0:KD");

        table.Host.Tap(game.deckContainer.Position);

        Assert.Equal(table.Host.Time - HeadlessHost.FRAME_STEP, game.lastClickTime, 4);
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
            table.DragCard(card, table.Card("3S").prefab!.Position + new Vector3(0f, game.openedCardsOffsetY, 0f));
        }
        else
        {
            table.DoubleTap(card.prefab!.Position);
        }

        table.Settle();
        string from = moved == "5H" ? "s" : moved == "5D" ? "c1" : "f0";
        Assert.NotEqual(from, table.PileOf(moved));

        TapStock(table);
        Assert.Equal(forgotten ? 0 : 1, game.undoCommands.Count);
        game.Undo();
        table.Settle();

        Assert.Equal(forgotten, table.PileOf(moved) != from);
    }

    [Fact]
    public void ATapWhileTheStockIsStillTurningIsIgnored()
    {
        using Table reference = Table.Start();
        GameScene once = reference.Lay("s:-2C,-3C,-4C,4D,5S,6H");
        TapStock(reference);

        using Table table = Table.Start();
        GameScene game = table.Lay("s:-2C,-3C,-4C,4D,5S,6H");
        table.Host.Tap(game.deckContainer.Position);
        Assert.True(game.TurnOverRunning);
        table.Host.Tap(game.deckContainer.Position);
        table.Settle();

        Waste.AssertTurnedOver(game, 3);
        Assert.Equal(once.deck.Select(c => c.ToString()), game.deck.Select(c => c.ToString()));
    }

    [Fact]
    public void AShownCardCannotBeTakenWhileTheStockIsTurning()
    {
        using Table table = Table.Start();
        GameScene game = table.Lay("s:-2C,-3C,-4C,4D,5S,6H c0:-9C,7S c1:-9S,7C");
        Card six = table.Card("6H");
        Vector3 seven = table.Card("7S").prefab!.Position + new Vector3(0f, game.openedCardsOffsetY, 0f);
        Vector3 shownAt = six.prefab!.Position;

        table.Host.PressAt(game.deckContainer.Position);
        table.Host.ReleasePointer();
        table.Host.Step(2);
        Assert.True(game.TurnOverRunning);
        Assert.True(six.isOpen);
        table.Host.Drag(table.Grip(six), seven + (table.Grip(six) - shownAt) - GameScene.PickupLift, 3);
        table.DoubleTap(shownAt);
        table.Settle();

        Assert.Null(table.BrokenPiles());
        Assert.Contains(six, game.deck);
        Waste.AssertTurnedOver(game, 3);
    }

    [Fact]
    public void AWasteCardStillFlyingBackIsPutUnderTheStockByATap()
    {
        using Table table = Table.Start();
        GameScene game = table.Lay("draw1 s:-2C,-3C,-4C,6H");
        Card six = table.Card("6H");
        Vector3 grip = table.Grip(six);

        // A long refused drop: its glide back outlasts the return to the stock.
        table.Hold(grip, grip + new Vector3(0f, -7f, 0f));
        table.Host.Step(20);
        table.Host.ReleasePointer();
        table.Host.Step();
        Assert.True(six.corotine is { IsDone: false });
        table.Host.Tap(game.deckContainer.Position);
        table.Settle();

        Waste.AssertTurnedOver(game, 1);
    }
}

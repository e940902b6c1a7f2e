using System.Numerics;
using Klondike.Engine.Hosting;
using Klondike.Engine.Input;
using Klondike.Tests.Support;
using Xunit;

namespace Klondike.Tests.Game;

/// <summary>Playing cards from the keyboard: the focus ring, picking up, putting down, Return, and the keys beside the mouse.</summary>
public class KeyPlayTests
{
    [Fact]
    public void TheFirstCardKeyShowsTheRingAndDoesNothingElseThenSpaceActsOnItInsteadOfPausing()
    {
        using Table table = Table.Start();
        table.Lay("c0:-9D,7H c1:-5C,8S");
        string dealt = table.Position();

        // Without the ring, Space pauses as it always did.
        table.PressKey(Key.Space);
        Assert.True(table.Commands.Paused);
        table.PressKey(Key.Space);
        Assert.False(table.Commands.Paused);
        Assert.Null(table.Framed("Focus"));

        table.PressKey(Key.Right);
        Assert.Equal("stock", table.Framed("Focus"));
        Assert.Equal(dealt, table.Position());

        table.PressKey(Key.Space);
        table.Settle();
        Assert.False(table.Commands.Paused);
        Assert.NotEqual(dealt, table.Position());
        Assert.Equal(3, table.Count("s") - table.StockCount);
    }

    [Fact]
    public void UpAndDownWalkAColumnsRunAndTheRingFramesTheCardWithTheCardsOnIt()
    {
        using Table table = Table.Start();
        table.Lay("c0:-3D,9H,8C,7D");

        table.PressKeys(Key.Down, Key.Down);
        Assert.Equal("7D", table.Framed("Focus"));
        Assert.Equal("7D", table.FramedDownTo("Focus"));

        // The ring moves in the frame of the key, with nothing to wait for.
        table.PressKey(Key.Up);
        Assert.Equal("8C", table.Framed("Focus"));
        Assert.Equal("7D", table.FramedDownTo("Focus"));
        table.PressKeys(Key.Up, Key.Up);
        Assert.Equal("stock", table.Framed("Focus"));
    }

    [Fact]
    public void AMouseMoveOverTheTableHidesTheRingAndOneOverTheBarDoesNot()
    {
        using Table table = Table.Start();
        HeadlessHost host = table.Host;
        table.Lay("c0:-9D,7H");
        table.PressKey(Key.Tab);
        Assert.Equal("stock", table.Framed("Focus"));

        host.Pointer.Position = Ui.CenterOf(host, "TimeLabel");
        host.Step();
        Assert.Equal("stock", table.Framed("Focus"));

        host.MovePointerTo(table.Point("free place"));
        host.Step();
        Assert.Null(table.Framed("Focus"));
        table.PressKey(Key.Space);
        Assert.True(table.Commands.Paused);
    }

    [Fact]
    public void SpaceLiftsAGroupAsADragDoesAndPutsItDownWhereTheFocusShowsItWouldLand()
    {
        using Table table = Table.Start();
        table.Lay("c0:-9D,7H c1:-5C,8S");
        table.PressKeys(Key.Down, Key.Down);
        Vector3 rest = table.Card("7H").prefab!.Position;

        table.PressKey(Key.Space);
        Assert.Equal("7H", table.Held);
        Assert.Equal(rest + Table.Lift, table.Card("7H").prefab!.Position);
        Assert.NotNull(table.Shown("Shadow"));
        Assert.Null(table.Framed("Landing"));

        table.PressKey(Key.Right);
        Assert.Equal("8S", table.Framed("Landing"));
        Assert.Null(table.Framed("Focus"));

        int drops = Ui.Played(table.Host, "drop");
        table.PressKey(Key.Space);
        table.Settle();
        Assert.Null(table.Held);
        Assert.Equal("-5C,8S,7H", table.PileText("c1"));
        Assert.Equal("9D", table.PileText("c0"));
        Assert.Single(table.Steps);
        Assert.True(Ui.Played(table.Host, "drop") > drops, "the card landed without a sound");
        Assert.Null(table.SavedDiffers());

        // The focus follows the group to its new place.
        Assert.Equal("7H", table.Framed("Focus"));
    }

    [Fact]
    public void AGroupPutDownWhereTheRulesRefuseItFliesBack()
    {
        using Table table = Table.Start();
        table.Lay("c0:-9D,7H c1:-5C,8H");
        table.PressKeys(Key.Down, Key.Down, Key.Space, Key.Right);
        Assert.Null(table.Framed("Landing"));
        Assert.Equal("8H", table.Framed("Focus"));

        table.PressKey(Key.Space);
        table.Settle();
        Assert.Null(table.Held);
        Assert.Equal("-9D,7H", table.PileText("c0"));
        Assert.Empty(table.Steps);
        Assert.Equal(table.Scene.RestingPosition(table.Card("7H")), table.Card("7H").prefab!.Position);
    }

    [Fact]
    public void WithAGroupHeldTabGoesRoundThePilesThatTakeIt()
    {
        using Table table = Table.Start();
        table.Lay("c0:-9D,7H c1:-5C,8S c2:-3D,8C c4:KD");
        table.PressKeys(Key.Down, Key.Down, Key.Space);

        table.PressKey(Key.Tab);
        Assert.Equal("8S", table.Framed("Landing"));
        table.PressKey(Key.Tab);
        Assert.Equal("8C", table.Framed("Landing"));
        table.PressKey(Key.Tab);
        Assert.Equal("8S", table.Framed("Landing"));
        table.PressKey(Key.Tab, shift: true);
        Assert.Equal("8C", table.Framed("Landing"));
    }

    [Fact]
    public void EscapePutsAHeldGroupBackAndDoesNothingElseTheNextOneLeaves()
    {
        using Table table = Table.Start();
        table.Lay("c0:-9D,7H c1:-5C,8S");
        table.PressKeys(Key.Down, Key.Down, Key.Space, Key.Right);

        table.PressKey(Key.Escape);
        table.Settle();
        Assert.False(table.Host.QuitRequested);
        Assert.Null(table.Held);
        Assert.Equal("-9D,7H", table.PileText("c0"));
        Assert.Equal("7H", table.Framed("Focus"));

        table.PressKey(Key.Escape);
        Assert.True(table.Host.QuitRequested);
    }

    [Fact]
    public void ReturnDoesWhatADoubleClickDoesAndTurnsTheStock()
    {
        using Table table = Table.Start();
        table.Lay("c0:-9D,AH c1:-5C,8S");
        table.PressKeys(Key.Down, Key.Down, Key.Enter);
        table.Settle();
        Assert.Equal("AH", table.PileText("f0"));
        Assert.Equal("9D", table.PileText("c0"));

        // The focus stays on the column, now on its new top card; Up goes on to the stock above.
        Assert.Equal("9D", table.Framed("Focus"));
        table.PressKeys(Key.Up, Key.Enter);
        table.Settle();
        Assert.Equal(3, table.Count("s") - table.StockCount);
    }

    [Theory]
    [InlineData("the card", "f0")]
    [InlineData("the bar", "c0")]
    public void ARightClickOnACardDoesWhatADoubleClickDoesAndOneOnTheBarNothing(string where, string acePile)
    {
        using Table table = Table.Start();
        HeadlessHost host = table.Host;
        table.Lay("c0:-9D,AH");
        if (where == "the card")
        {
            host.PressSecondaryAt(table.Card("AH").prefab!.Position);
        }
        else
        {
            host.Pointer.PressSecondary(Ui.CenterOf(host, "ButtonHint"));
        }

        host.Step();
        table.Settle();
        Assert.Equal(acePile, table.PileOf("AH"));
        Assert.Null(table.Shown("Hint1"));
    }

    [Fact]
    public void ADraggedGroupMarksThePileItWouldLandOnAndOnlyThatOne()
    {
        using Table table = Table.Start();
        HeadlessHost host = table.Host;
        table.Lay("c0:-9D,7H c1:-5C,8S c2:-3D,8H");
        Vector3 grip = table.Grip(table.Card("7H"));
        Vector3 overEight = table.Grip(table.Card("8S")) + Table.Below - Table.Lift;

        table.Hold(grip, overEight);
        Assert.Equal("8S", table.Framed("Landing"));

        host.MovePointerTo(table.Grip(table.Card("8H")) + Table.Below - Table.Lift);
        host.Step();
        Assert.Null(table.Framed("Landing"));

        host.MovePointerTo(overEight);
        host.Step();
        Assert.Equal("8S", table.Framed("Landing"));
        host.ReleasePointer();
        host.Step();
        Assert.Null(table.Framed("Landing"));
        table.Settle();
        Assert.Equal("-5C,8S,7H", table.PileText("c1"));
    }

    [Fact]
    public void AClickPutsAGroupHeldByKeysBackAndAKeyDuringADragIsIgnored()
    {
        using Table table = Table.Start();
        HeadlessHost host = table.Host;
        table.Lay("c0:-9D,7H c1:-5C,8S");
        table.PressKeys(Key.Down, Key.Down, Key.Space);
        host.Tap(table.Point("free place"));
        table.Settle();
        Assert.Null(table.Held);
        Assert.Equal("-9D,7H", table.PileText("c0"));
        Assert.Equal(table.Scene.RestingPosition(table.Card("7H")), table.Card("7H").prefab!.Position);

        table.Hold(table.Grip(table.Card("7H")), table.Point("free place"));
        Assert.Equal("7H", table.Held);
        table.PressKeys(Key.Space, Key.Tab, Key.P, Key.M, Key.Escape);
        Assert.False(table.Commands.Paused);
        Assert.False(host.QuitRequested);
        Assert.Null(table.Framed("Focus"));
        Assert.Null(host.Scene.Find("MenuUI"));
        Assert.Equal("7H", table.Held);
        host.ReleasePointer();
        host.Step();
        Assert.Null(table.Held);
        table.Settle();

        // A button held down on a card, before it has moved far enough to lift it, is a drag beginning too.
        table.PressKeys(Key.Tab, Key.Down);
        host.PressAt(table.Grip(table.Card("7H")));
        host.Step();
        table.PressKeys(Key.Tab, Key.Space, Key.P);
        Assert.Null(table.Held);
        Assert.Null(table.Framed("Focus"));
        Assert.False(table.Commands.Paused);
        host.ReleasePointer();
        host.Step();
    }

    [Theory]
    [InlineData(Key.P)]
    [InlineData(Key.M)]
    public void WhatCoversOrPausesTheTablePutsAHeldGroupBackAndHidesTheRing(Key key)
    {
        using Table table = Table.Start();
        table.Lay("c0:-9D,7H c1:-5C,8S");
        table.PressKeys(Key.Down, Key.Down, Key.Space);

        table.PressKey(key);
        table.Host.Advance(Ui.SETTLE);
        Assert.Null(table.Held);
        Assert.Equal(table.Scene.RestingPosition(table.Card("7H")), table.Card("7H").prefab!.Position);
        Assert.Null(table.Framed("Focus"));
        Assert.Equal(key == Key.P, table.Commands.Paused);

        // Once the table plays again, the ring is back where the group came from.
        table.PressKey(key == Key.P ? Key.P : Key.Escape);
        table.Host.Advance(Ui.SETTLE);
        Assert.Equal("7H", table.Framed("Focus"));
    }

    [Fact]
    public void AMoveByKeysIsTakenBackByUndoAsAMoveByMouseIs()
    {
        using Table table = Table.Start();
        table.Lay("c0:-9D,7H c1:-5C,8S");
        table.PressKeys(Key.Down, Key.Down, Key.Space, Key.Right, Key.Space);
        table.Settle();

        table.Host.Pointer.ControlHeld = true;
        table.PressKey(Key.Z);
        table.Host.Pointer.ControlHeld = false;
        table.Settle();
        Assert.Equal("-9D,7H", table.PileText("c0"));
        Assert.Equal("-5C,8S", table.PileText("c1"));
        Assert.Null(table.SavedDiffers());
    }
}

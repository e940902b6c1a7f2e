using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Klondike.Config;
using Klondike.Game;
using Klondike.Engine.Scenes;
using Klondike.Engine.Drawing;
using Klondike.Engine.Hosting;
using Klondike.Engine.Input;
using Klondike.Tests.Support;
using Xunit;
using Card = Klondike.Game.GameScene.Card;

namespace Klondike.Tests.Game;

public class PointerInputTests
{
    // A press (then its release a frame later) seen in a frame whose engine clock reads the given time.
    private static void TapAt(Table table, Vector3 point, float at)
    {
        table.Host.Clock.Now = at;
        table.Host.PressAt(point);
        table.Host.ReleasePointer();
        table.Host.RunFrame();
        table.Host.Step();
    }

    private static float Later(Table table) => MathF.Ceiling(table.Host.Time) + 1f;

    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(0.29f, true)]
    [InlineData(0.3f, false)]
    [InlineData(0.5f, false)]
    public void TwoPressesMakeADoubleTapOnlyWhenLessThanThreeTenthsApart(float gap, bool doubleTap)
    {
        using Table table = Table.Start();
        table.Lay("c0:-9D,AH");
        Vector3 ace = table.Card("AH").prefab!.Position;
        float first = Later(table);

        TapAt(table, ace, first);
        TapAt(table, ace, first + gap);
        table.Settle();

        Assert.Equal(doubleTap ? "f0" : "c0", table.PileOf("AH"));
    }

    [Fact]
    public void APressOnTheStockIsNeverTheFirstTapOfADoubleTap()
    {
        using Table table = Table.Start();
        table.Lay("c0:-9D,AH c1:-8D,AS");
        Vector3 stock = table.Place("s");
        float t = Later(table);

        // Stock, then a card: no double tap.
        TapAt(table, stock, t);
        TapAt(table, table.Card("AS").prefab!.Position, t + 0.1f);
        table.Settle();
        Assert.Equal("c1", table.PileOf("AS"));

        // Card, stock, card: the stock press between them does not break the double tap.
        t = Later(table);
        Vector3 ace = table.Card("AH").prefab!.Position;
        TapAt(table, ace, t);
        TapAt(table, stock, t + 0.1f);
        TapAt(table, ace, t + 0.2f);
        table.Settle();
        Assert.Equal("f0", table.PileOf("AH"));
    }

    [Fact]
    public void ThreeQuickPressesOnOnePlaceMakeTwoDoubleTaps()
    {
        using Table table = Table.Start();
        // Right under the foundation, so the two is there before the third press.
        table.Lay("f0:AS c3:-9D,3S,2S");
        Vector3 two = table.Card("2S").prefab!.Position;
        float t = Later(table);

        // The second sends the two home; the third, on the same spot, finds the three there and sends it after.
        TapAt(table, two, t);
        TapAt(table, two, t + 0.1f);
        table.Host.Advance(0.1f);
        Assert.Equal("f0", table.PileOf("2S"));
        Assert.True(table.Host.Time + HeadlessHost.FRAME_STEP < t + 0.3f);
        table.Host.Tap(two);
        table.Settle();

        Assert.Equal(new[] { "f0", "f0" }, new[] { table.PileOf("2S"), table.PileOf("3S") });
    }

    // Only a second press on the card of the first, or a few pixels from it, makes a double click.
    [Theory]
    [InlineData("the same card, elsewhere on it", true)]
    [InlineData("three pixels away", true)]
    [InlineData("another card", false)]
    [InlineData("another card, then it again", true)]
    [InlineData("the bare table, then the card", false)]
    public void ASecondQuickPressIsADoubleClickOnlyOnTheSameCard(string second, bool sentHome)
    {
        using Table table = Table.Start();
        table.Lay("f0:AH c0:-9D,3S,2H c1:-8D,6S");
        Vector3 two = table.Card("2H").prefab!.Position;
        Vector3 six = table.Card("6S").prefab!.Position;
        Vector3 bare = two + new Vector3(0f, -3f * table.CardSize.Y, 0f);
        float t = Later(table);

        switch (second)
        {
            case "the same card, elsewhere on it":
                TapAt(table, table.Grip(table.Card("2H")), t);
                TapAt(table, two, t + 0.1f);
                break;
            case "three pixels away":
                // On the three just above the two's top edge, then three pixels lower, on the two.
                Vector3 strip = two + new Vector3(0f, table.CardSize.Y * 0.5f + 0.02f, 0f);
                TapAt(table, strip, t);
                table.Host.Clock.Now = t + 0.1f;
                table.Host.Pointer.Press(table.Host.ToScreen(strip) + new Vector2(0f, -3f));
                table.Host.ReleasePointer();
                table.Host.RunFrame();
                table.Host.Step();
                break;
            case "another card":
                TapAt(table, six, t);
                TapAt(table, two, t + 0.1f);
                break;
            case "another card, then it again":
                TapAt(table, six, t);
                TapAt(table, two, t + 0.1f);
                TapAt(table, two, t + 0.2f);
                break;
            case "the bare table, then the card":
                TapAt(table, bare, t);
                TapAt(table, two, t + 0.1f);
                break;
        }

        table.Settle();
        Assert.Equal(sentHome ? "f0" : "c0", table.PileOf("2H"));
        Assert.Equal("c0", table.PileOf("3S"));
        Assert.Equal("c1", table.PileOf("6S"));
    }

    [Theory]
    [InlineData(0.03f, false)]
    [InlineData(0.049f, false)]
    [InlineData(0.051f, true)]
    [InlineData(0.4f, true)]
    public void ADragBeginsOnlyBeyondFiveHundredthsAndJumpsTheWholeWay(float distance, bool pickedUp)
    {
        using Table table = Table.Start();
        table.Lay("c0:-9D,8S,7H,6C");
        Card seven = table.Card("7H");
        Vector3 rest = seven.prefab!.Position;
        Vector3 press = table.Grip(seven);
        var move = new Vector3(distance, 0f, 0f);

        table.Host.PressAt(press);
        table.Host.Step();
        table.Host.MovePointerTo(press + move);
        table.Host.Step();

        if (!pickedUp)
        {
            Assert.Null(table.Held);
            Assert.Equal(rest, seven.prefab.Position);
            return;
        }

        Assert.Equal("7H,6C", table.Held);
        Vector3 expected = rest + Table.Lift + move;
        Assert.True(Vector3.Distance(expected, seven.prefab.Position) < 1e-3f, $"{seven.prefab.Position} is not {expected}");
        Assert.Equal(new[] { 100, 101 }, new[] { seven, table.Card("6C") }.Select(c => c.Renderer!.SortingOrder));
    }

    [Fact]
    public void TheShadowLiesUnderTheGroupAndIsAsTallAsItsRun()
    {
        using Table table = Table.Start();
        table.Lay("c0:-9D,8S,7H,6C,5D");
        Card seven = table.Card("7H");
        Vector3 press = table.Grip(seven);

        table.Host.PressAt(press);
        table.Host.Step();
        table.Host.MovePointerTo(press + new Vector3(0.3f, 0f, 0f));
        table.Host.Step();
        table.Host.MovePointerTo(press + new Vector3(1f, -1f, 0f));
        table.Host.Step();

        SceneObject shadow = table.Shown("Shadow") ?? throw new Xunit.Sdk.XunitException("no shadow under the lifted group");
        Vector2 drawn = seven.Renderer!.LocalDrawSize;
        Vector2 size = shadow.GetRequiredComponent<SpriteRenderer>().Size;
        Assert.Equal(drawn.X, size.X, 4);
        Assert.Equal(drawn.Y + 0.22f / seven.prefab!.LocalScale.Y * 2f, size.Y, 4);
        Vector3 expected = seven.prefab.Position + new Vector3(0.1f, -0.1f + table.CardSize.Y * 0.5f, 0f);
        Assert.True(Vector3.Distance(expected, shadow.Position) < 1e-4f);

        table.Host.ReleasePointer();
        table.Host.Step();
        Assert.Null(table.Shown("Shadow"));
    }

    [Theory]
    [InlineData("c0:-9D,8S,7H,6C", "grip 7H", "7H,6C")]
    [InlineData("c0:-9D,8S,7H,6C", "centre 6C", "6C")]
    [InlineData("c0:5H,-9C", "centre 9C", "5H")]
    [InlineData("s:-2C,4D,5S,6H", "left 4D", "")]
    [InlineData("s:-2C,4D,5S,6H", "centre 6H", "6H")]
    [InlineData("f0:AH,2H c1:3S", "centre 2H", "2H")]
    [InlineData("c0:KD,QS", "free place", "")]
    [InlineData("c0:-AC,4C,KS", "centre KS", "KS")]
    public void APressPicksUpTheTopFaceUpCardThereWithTheCardsOnIt(string position, string where, string expected)
    {
        using Table table = Table.Start();
        GameScene game = table.Lay(position);
        Vector3 point = table.Point(where);

        List<Card>? picked = game.SelectCards(new Vector2(point.X, point.Y));

        Assert.Equal(expected, picked == null ? string.Empty : string.Join(",", picked.Select(c => c.Value.ToString())));
    }

    [Fact]
    public void ACardHalfWayThroughATurnIsPassedOver()
    {
        using Table table = Table.Start();
        GameScene game = table.Lay("c0:-9D,8S,7H");
        Card seven = table.Card("7H");
        Vector2 point = new(seven.prefab!.Position.X, seven.prefab.Position.Y);
        Assert.Equal(new[] { seven }, game.SelectCards(point));

        game.StartTask(game.CloseCard(seven));
        table.Host.Step();

        // The press goes to the eight under it, which takes the seven along as the card lying on it.
        Assert.True(seven.isOpen);
        Assert.Equal(new[] { table.Card("8S"), seven }, game.SelectCards(point));
    }

    [Fact]
    public void APressedCardIsReportedInTheLog()
    {
        using Table table = Table.Start();
        table.Lay("c0:-9D,7H");
        int logStart = table.Log.Count;

        table.Scene.SelectCards(new Vector2(table.Card("7H").prefab!.Position.X, table.Card("7H").prefab!.Position.Y));

        Assert.Equal(new[] { "isOpen: True", "color: 0" }, table.Log.Skip(logStart));
    }

    [Fact]
    public void APressOnEmptyTableHeldAcrossACardPicksNothingUp()
    {
        using Table table = Table.Start();
        table.Lay("c3:-9D,7H");
        Card seven = table.Card("7H");
        Vector3 rest = seven.prefab!.Position;
        Vector3 empty = rest + new Vector3(0f, -2.5f * table.CardSize.Y, 0f);

        table.Host.PressAt(empty);
        table.Host.Step();
        for (int i = 1; i <= 10; i++)
        {
            table.Host.MovePointerTo(Vector3.Lerp(empty, rest, i / 10f));
            table.Host.Step();
        }

        Assert.Null(table.Held);
        Assert.Equal(rest, seven.prefab.Position);
    }

    // A quick hand is far from the press by the first frame past the threshold: what it lifts is what it pressed.
    [Theory]
    [InlineData("c0:-9D,6S,5H c1:-8C,QD", "grip 6S", "0,22", "6S,5H")]
    [InlineData("c0:-9D,6S,5H c1:-8C,QD", "grip 6S", "3,0 120,0", "6S,5H")]
    [InlineData("c0:-9D,6S c1:-8C,QD", "centre 6S", "0,3 160,0", "6S")]
    [InlineData("f0:AC c2:-9D,5H s:-2D,AH", "centre AH", "200,-40", "AH")]
    [InlineData("c0:KH c1:-8C,QD", "grip KH", "-90,60", "KH")]
    public void AFastDragLiftsTheCardsUnderThePressAndCarriesThemWithThePointer(string position, string where, string moves, string lifted)
    {
        using Table table = Table.Start();
        table.Lay(position);
        string[] parts = where.Split(' ');
        Card pressed = table.Card(parts[1]);
        Vector3 press = parts[0] == "grip" ? table.Grip(pressed) : pressed.prefab!.Position;
        Vector3 rest = pressed.prefab!.Position;
        Vector2 at = table.Host.ToScreen(press);

        table.Host.Pointer.Press(at);
        table.Host.Step();
        foreach (string move in moves.Split(' '))
        {
            // Screen pixels, y down: one frame each.
            string[] xy = move.Split(',');
            at += new Vector2(float.Parse(xy[0], System.Globalization.CultureInfo.InvariantCulture), -float.Parse(xy[1], System.Globalization.CultureInfo.InvariantCulture));
            table.Host.Pointer.Position = at;
            table.Host.Step();
        }

        Assert.Equal(lifted, table.Held ?? string.Empty);

        // The card keeps its grip: it lies under the pointer where it was pressed, lifted.
        Vector3 pointer = table.Host.MainCamera!.ScreenToWorld(at);
        Vector3 expected = rest + Table.Lift + (pointer - press);
        Assert.True(Vector3.Distance(expected, pressed.prefab.Position) < 1e-3f, $"{pressed.prefab.Position} is not {expected}");
    }

    [Fact]
    public void ARefusedDropFliesBackAtFiftyUnitsASecondToItsPlaceAndOrder()
    {
        using Table table = Table.Start();
        table.Lay("c3:-9D,8S,7H");
        Card seven = table.Card("7H");
        Vector3 rest = seven.prefab!.Position;
        int order = seven.Renderer!.SortingOrder;
        Vector3 press = table.Grip(seven);
        Vector3 away = press + new Vector3(0f, -3f, 0f);

        table.Hold(press, away);
        float distance = Vector3.Distance(seven.prefab.Position, rest);
        table.Host.ReleasePointer();
        table.Host.Step();
        float start = table.Host.Time;

        Assert.Equal(GameScene.LiftedSortingOrder, seven.Renderer.SortingOrder);
        table.Host.RunUntil(() => Vector3.Distance(seven.prefab.Position, rest) < 1e-4f);
        Assert.InRange(table.Host.Time - start, distance / 50f - 1e-4f, distance / 50f + 1.5f * HeadlessHost.FRAME_STEP);
        Assert.Equal(order, seven.Renderer.SortingOrder);
        Assert.Equal("c3", table.PileOf("7H"));
        Assert.Null(table.Held);
    }

    [Fact]
    public void ACardCaughtWhileFlyingBackIsNoLongerPulledByThatGlide()
    {
        using Table table = Table.Start();
        GameScene game = table.Lay("c3:-9D,8S,7H c6:-5D,8C");
        Card seven = table.Card("7H");
        Vector3 rest = seven.prefab!.Position;
        int order = seven.Renderer!.SortingOrder;
        Vector3 press = table.Grip(seven);

        // A long refused drop, held long enough that the next press is not a second tap.
        table.Hold(press, press + new Vector3(0f, -4f, 0f));
        table.Host.Step(20);
        table.Host.ReleasePointer();
        table.Host.Step(2);
        Assert.NotEqual(rest, seven.prefab.Position);

        // Caught again on the way and held still well past the glide's end.
        Vector3 caught = table.Grip(seven);
        table.Host.PressAt(caught);
        table.Host.Step();
        table.Host.MovePointerTo(caught + new Vector3(0.5f, 0f, 0f));
        table.Host.Step();
        Vector3 held = seven.prefab.Position;
        table.Host.Step(20);
        Assert.Equal(held, seven.prefab.Position);

        // Dropped on the eight of clubs: the move remembers where the card really rested.
        Card eight = table.Card("8C");
        table.Host.MovePointerTo(caught + (eight.prefab!.Position - seven.prefab.Position) + new Vector3(0.5f, 0f, 0f));
        table.Host.Step();
        table.Host.ReleasePointer();
        table.Host.Step();
        table.Settle();

        Assert.Equal("c6", table.PileOf("7H"));
        game.Undo();
        table.Settle();
        Assert.Equal(rest, seven.prefab.Position);
        Assert.Equal(order, seven.Renderer!.SortingOrder);
    }

    [Fact]
    public void TheClockAndThePlayedTimeStartOnlyWhenTheDealIsDone()
    {
        using Table table = Table.Start();
        GameScene game = table.Scene;
        table.Host.Advance(5f);
        Assert.True(game.DealRunning);
        Assert.Equal(0f, table.GameTime);
        Assert.Equal("00:00", table.Clock);
        Assert.False(table.Host.Preferences.HasKey(PrefKeys.TOTAL_TIME));

        Assert.True(table.Host.RunUntil(() => !game.DealRunning, 3000));
        float dealt = table.Host.Time;
        table.Host.Advance(2.5f);

        // Only the seconds since the deal ended count, on the clock and in the played time.
        Assert.InRange(table.GameTime, 2.5f - 0.02f, 2.5f + 0.02f);
        Assert.Equal("00:02", table.Clock);
        Assert.InRange(table.Host.Preferences.GetFloat(PrefKeys.TOTAL_TIME), 1f, table.Host.Time - dealt + 0.02f);
    }

    // A click or a key during the deal lays it out whole at once, as it would have ended; the click itself plays nothing.
    [Theory]
    [InlineData("a drag on the empty table", 12345)]
    [InlineData("a stock tap", 12345)]
    [InlineData("a double tap on a turned card", 12347)]
    [InlineData("a drag of a turned card", 12347)]
    [InlineData("the H key", 12345)]
    public void AClickOrKeyDuringTheDealFinishesItAtOnce(string play, int ticks)
    {
        string undisturbed;
        using (Table table = Table.Start(ticks: ticks))
        {
            table.FinishDeal();
            undisturbed = table.Snapshot();
        }

        using Table played = Table.Start(ticks: ticks);
        GameScene game = played.Scene;
        HeadlessHost host = played.Host;

        // Well into the deal: the first columns' tops are turned, the last cards are still to come.
        IReadOnlyList<Card>[] columns = Enumerable.Range(0, 7).Select(i => played.Cards("c" + i)).ToArray();
        Assert.True(host.RunUntil(() => columns.Any(s => s.Count > 0 && s[^1].isOpen), 3000));
        Assert.True(game.DealRunning);
        Card turned = columns.First(s => s.Count > 0 && s[^1].isOpen)[^1];
        Vector3 empty = new(0f, -3.5f, 0f);
        int drops = Ui.Played(host, "drop");
        switch (play)
        {
            case "a drag on the empty table":
                host.Drag(empty, empty + new Vector3(0.3f, 0.3f, 0f), 3);
                break;
            case "a stock tap":
                played.TapStock();
                break;
            case "a double tap on a turned card":
                played.DoubleTap(turned.prefab!.Position);
                break;
            case "a drag of a turned card":
                host.Drag(played.Grip(turned), played.Grip(turned) + new Vector3(1.5f, -1f, 0f), 4);
                break;
            case "the H key":
                host.Pointer.PressKey(Key.H);
                host.Step();
                break;
        }

        // Laid out at once, with nothing left of the deal to run, and nothing of the click played.
        Assert.False(game.DealRunning);
        Assert.Null(played.Held);
        Assert.Equal(drops, Ui.Played(host, "drop"));
        host.Step();
        Assert.Equal(undisturbed, played.Snapshot());
        Assert.Null(played.BrokenPiles());
        Assert.Null(played.SavedDiffers());
        Assert.Empty(played.Steps);
    }

    // A cover opened during the deal lies over a table at rest, the deal laid out whole as a click lays it out.
    [Theory]
    [InlineData("the menu by mouse")]
    [InlineData("the menu by key")]
    [InlineData("the pause by mouse")]
    [InlineData("the pause by key")]
    public void ACoverOpenedDuringTheDealLiesOverTheDealLaidOutWhole(string cover)
    {
        string undisturbed;
        using (Table table = Table.Start(ticks: 12347))
        {
            table.FinishDeal();
            undisturbed = table.Snapshot();
        }

        using Table played = Table.Start(ticks: 12347);
        GameScene game = played.Scene;
        HeadlessHost host = played.Host;
        Assert.True(host.RunUntil(() => played.Count("c4") == 2, 3000));
        Assert.True(game.DealRunning);
        switch (cover)
        {
            case "the menu by mouse":
                Ui.Click(host, "ButtonMenu");
                break;
            case "the pause by mouse":
                Ui.Click(host, "ButtonPause");
                break;
            default:
                host.Pointer.PressKey(cover == "the menu by key" ? Key.M : Key.P);
                host.Step(2);
                break;
        }

        Assert.False(game.DealRunning, "the deal still runs under " + cover);
        host.Step();
        Assert.Equal(undisturbed, played.Snapshot());
        Assert.Null(played.BrokenPiles());
        Assert.Null(played.SavedDiffers());

        // Under the cover nothing of the deal is left to move.
        host.Advance(Ui.SETTLE);
        Assert.Equal(undisturbed, played.Snapshot());
        Assert.Equal(0, host.Tasks.RunningCount);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(100f)]
    public void TheFirstPlayedTimeOfATableCountsFromThatTablesStart(float appRanBefore)
    {
        using Table table = Table.Start(clockAt: appRanBefore);
        HeadlessHost host = table.Host;

        host.RunUntil(() => host.Preferences.HasKey(PrefKeys.TOTAL_TIME), 1000);

        Assert.Equal(table.GameTime, host.Preferences.GetFloat(PrefKeys.TOTAL_TIME), 1);

        // A new game reloads the table; its first report covers only its own time.
        float before = host.Preferences.GetFloat(PrefKeys.TOTAL_TIME);
        host.Advance(10f);
        float beforeReload = host.Preferences.GetFloat(PrefKeys.TOTAL_TIME);
        host.Preferences.SetInt(PrefKeys.RESTORE_GAME, 0);
        host.LoadScene(TableScene.NAME);
        host.Step();
        host.RunUntil(() => host.Preferences.GetFloat(PrefKeys.TOTAL_TIME) > beforeReload, 1000);
        Assert.True(before < beforeReload);
        Assert.Equal(table.GameTime, host.Preferences.GetFloat(PrefKeys.TOTAL_TIME) - beforeReload, 1);
    }

    [Fact]
    public void WhilePausedTheClockAndPlayedTimeStandAndTheNextReportCoversThePause()
    {
        using Table table = Table.Start();
        table.Lay("c0:-9D,AH");
        table.Host.Advance(1.5f);
        float clock = table.GameTime;
        float total = table.Host.Preferences.GetFloat(PrefKeys.TOTAL_TIME);

        table.Commands.PauseGame();
        table.Host.Advance(5f);

        Assert.Equal(clock, table.GameTime);
        Assert.Equal(total, table.Host.Preferences.GetFloat(PrefKeys.TOTAL_TIME));

        // The press that ends the pause is not a card press: the two taps make no double tap.
        table.DoubleTap(table.Card("AH").prefab!.Position);
        Assert.False(table.Commands.Paused);
        Assert.Equal("c0", table.PileOf("AH"));
        Assert.InRange(table.Host.Preferences.GetFloat(PrefKeys.TOTAL_TIME) - total, 5f, 6.6f);
    }

    // A button holds the selection only while it is pressed: the very next press on the table plays.
    [Theory]
    [InlineData("ButtonUndo", "drag")]
    [InlineData("ButtonHint", "drag")]
    [InlineData("ButtonUndo", "double tap")]
    [InlineData("ButtonHint", "double tap")]
    public void TheFirstPressOnTheTableAfterAButtonClickPlaysAtOnce(string button, string gesture)
    {
        using Table table = Table.Start();
        table.Lay("c0:-9D,AH c3:-9C,8S,7H");
        Ui.Click(table.Host, button);
        float clock = table.GameTime;

        if (gesture == "drag")
        {
            Card seven = table.Card("7H");
            Vector3 rest = seven.prefab!.Position;
            Vector3 press = table.Grip(seven);
            table.Host.PressAt(press);
            table.Host.Step();
            Assert.True(table.GameTime > clock, "the clock stood still after the click");
            Vector3 cur = press + new Vector3(0.1f, -0.1f, 0f);
            table.Host.MovePointerTo(cur);
            table.Host.Step();

            // Picked up by this press, and carried from it: no jump.
            Assert.Equal("7H", table.Held);
            Vector3 expected = rest + Table.Lift + (cur - press);
            Assert.True(Vector3.Distance(expected, seven.prefab.Position) < 1e-3f, $"{seven.prefab.Position} is not {expected}");
        }
        else
        {
            table.DoubleTap(table.Card("AH").prefab!.Position);
            Assert.True(table.GameTime > clock, "the clock stood still after the click");
            table.Settle();
            Assert.Equal("f0", table.PileOf("AH"));
        }
    }

    [Fact]
    public void TheBackKeyAsksTheApplicationToQuit()
    {
        using Table table = Table.Start();
        table.Host.Pointer.PressKey(Key.Escape);
        table.Host.Step();

        Assert.True(table.Host.QuitRequested);
    }
}

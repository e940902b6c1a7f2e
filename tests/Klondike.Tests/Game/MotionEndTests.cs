using System.Numerics;
using Klondike.Game;
using Klondike.Engine.Hosting;
using Klondike.Engine.Input;
using Klondike.Screens;
using Klondike.Tests.Support;
using Xunit;

namespace Klondike.Tests.Game;

/// <summary>
/// Every motion's last frame is drawn: when the host lets the window sleep, the window shows the
/// table exactly as the game holds it, with the motion at its end.
/// </summary>
public class MotionEndTests
{
    [Theory]
    [InlineData("a stock tap")]
    [InlineData("a drop on a column")]
    [InlineData("a refused drop flying back")]
    [InlineData("a double click home")]
    [InlineData("a card turned up")]
    [InlineData("an undo")]
    [InlineData("the game-over panel")]
    [InlineData("a chooser's mark")]
    public void WhenTheHostSleepsTheWindowShowsTheMotionAtItsEnd(string motion)
    {
        var window = new ShownFrame();
        using Table table = Table.Start(renderer: window);
        table.Lay(motion == "the game-over panel"
            ? "f0:AC-KC f1:AS-KS f2:AD-KD f3:AH-QH c0:KH"
            : "f0:AS-2S c0:-5D,9C c1:8H c2:3S c3:10H s:-4S,-6S,-7S draw1");
        table.Settle();
        HeadlessHost host = table.Host;
        string? expect = null;

        switch (motion)
        {
            case "a stock tap":
                table.TapStock();
                expect = "s";
                break;
            case "a drop on a column":
                table.DragOnto("8H", "9C");
                expect = "c0";
                break;
            case "a refused drop flying back":
                table.DragCard(table.Card("8H"), new Vector3(0f, -3.5f, 0f));
                expect = "c1";
                break;
            case "a double click home":
                table.DoubleTap(table.Card("3S").prefab!.Position);
                expect = "f0";
                break;
            case "a card turned up":
                table.DragOnto("9C", "10H");
                break;
            case "an undo":
                table.DragOnto("8H", "9C");
                table.Settle();
                host.Step(10);
                Ui.Click(host, "ButtonUndo");
                expect = "c1";
                break;
            case "the game-over panel":
                table.DragCard(table.Card("KH"), table.Place("f3"));
                break;
            case "a chooser's mark":
                Ui.ClickAndSettle(host, "ButtonMenu");
                Ui.ClickAndSettle(host, "ButtonCovers");
                Ui.Click(host, "CoverChoice3");
                break;
        }

        SleepAsTheWindowDoes(table, window, motion);
        switch (motion)
        {
            case "a card turned up":
                Assert.True(table.Card("5D").isOpen);
                Assert.Equal(table.Card("9C").prefab!.LocalScale, table.Card("5D").prefab!.LocalScale);
                break;
            case "the game-over panel":
                Assert.True(table.GameOverShown);
                Assert.Equal(Vector3.One, Ui.Controller(host).gameOverUI.LocalScale);
                break;
            case "a chooser's mark":
                Assert.NotNull(host.Scene.Find("MarkCoverChoice3"));
                break;
        }

        if (expect != null)
        {
            GameScene.Card moved = expect == "s" ? table.Top("s") : expect == "f0" ? table.Card("3S") : table.Card("8H");
            Assert.Equal(expect, table.PileOf(moved.Value.ToString()));
            Assert.True(moved.isOpen);
            Assert.True(moved.Renderer!.SortingOrder < GameScene.LiftedSortingOrder, "the card never landed");
            Assert.Equal(0, host.Tasks.RunningCount);
        }
    }

    /// <summary>
    /// Runs frames as the window would: at once while the host keeps moving, else only once the
    /// planned wait is over; at every wait the window must show the table as the game holds it.
    /// Ends once nothing but the clock is left to wait for.
    /// </summary>
    private static void SleepAsTheWindowDoes(Table table, ShownFrame window, string motion)
    {
        HeadlessHost host = table.Host;
        for (int frame = 0; frame < 2000; frame++)
        {
            if (host.Plan.KeepsMoving)
            {
                host.Step();
                continue;
            }

            Assert.True(window.Shown.SameAs(host.BuildDrawList()), $"after {motion} the window sleeps {host.Plan.Wait} s on a frame that is not the table's");
            if (host.Plan.WaitsForInput || host.Tasks.RunningCount == 0)
            {
                return;
            }

            host.Clock.Advance(host.Plan.Wait);
            host.RunFrame();
        }

        Assert.Fail($"after {motion} the host never came to rest");
    }

    [Theory]
    [InlineData("ButtonHint")]
    [InlineData("ButtonUndo")]
    [InlineData("a release beside the button")]
    [InlineData("the pause key twice")]
    [InlineData("the pause button, then a click on the pause")]
    [InlineData("the menu key twice")]
    [InlineData("the menu key, then Escape")]
    public void AfterAnyClickTheClockLabelGoesOnChangingEverySecond(string pressed)
    {
        var window = new ShownFrame();
        using Table table = Table.Start(renderer: window);
        table.Lay("c0:9C c1:8H s:-2D,-3S");
        table.Settle();
        HeadlessHost host = table.Host;
        host.Advance(1.5f);

        if (pressed == "a release beside the button")
        {
            host.Pointer.Press(Ui.CenterOf(host, "ButtonHint"));
            host.Step();
            host.Pointer.Position = new Vector2(host.ScreenWidth * 0.5f, host.ScreenHeight * 0.5f);
            host.Pointer.Release();
            host.Step();
        }
        else if (pressed.Contains("key", System.StringComparison.Ordinal))
        {
            Key first = pressed.Contains("pause", System.StringComparison.Ordinal) ? Key.P : Key.M;
            host.Pointer.PressKey(first);
            host.Step();
            host.Advance(Ui.SETTLE);
            host.Pointer.PressKey(pressed.EndsWith("Escape", System.StringComparison.Ordinal) ? Key.Escape : first);
            host.Step();
        }
        else if (pressed.StartsWith("the pause button", System.StringComparison.Ordinal))
        {
            Ui.ClickAndSettle(host, "ButtonPause");
            Ui.Tap(host, new Vector2(host.ScreenWidth * 0.5f, host.ScreenHeight * 0.5f));
        }
        else
        {
            Ui.Click(host, pressed);
        }

        Assert.False(table.Commands.Paused);

        // The window sleeps between frames as the host plans, and no input comes: the label must still move on.
        var label = host.Scene.Find("TimeLabel")!.GetComponent<Klondike.Engine.UI.UIText>()!;
        for (int second = 0; second < 4; second++)
        {
            string before = label.Text;
            float slept = 0f;
            while (label.Text == before)
            {
                Assert.False(host.Plan.WaitsForInput, $"after {pressed} the window sleeps until input with the clock at {label.Text}");
                float wait = host.Plan.KeepsMoving ? HeadlessHost.FRAME_STEP : host.Plan.Wait;
                slept += wait;
                Assert.True(slept < 1.1f, $"the clock label stayed at {before} for over a second");
                host.Clock.Advance(wait);
                host.RunFrame();
            }

            Assert.Equal(UserInterface.TimeText(table.GameTime), label.Text);
        }
    }

    // Nothing wakes a still window when the deal ends, by itself or by a click: the clock must start all the same.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheClockStartsWhenTheDealEndsWithoutFurtherInput(bool skipped)
    {
        using Table table = Table.Start(renderer: new ShownFrame());
        HeadlessHost host = table.Host;
        GameScene game = table.Scene;
        host.Advance(2f);
        if (skipped)
        {
            host.Tap(new Vector3(0f, -3.5f, 0f));
        }

        var label = host.Scene.Find("TimeLabel")!.GetComponent<Klondike.Engine.UI.UIText>()!;
        float? ended = null;
        for (int frame = 0; frame < 3000 && label.Text == "00:00"; frame++)
        {
            Assert.False(host.Plan.WaitsForInput, $"the window sleeps until input, the deal {(game.DealRunning ? "running" : "done")}, the clock at {label.Text}");
            if (ended == null && !game.DealRunning)
            {
                ended = host.Time;
            }

            host.Clock.Advance(host.Plan.KeepsMoving ? HeadlessHost.FRAME_STEP : host.Plan.Wait);
            host.RunFrame();
        }

        Assert.Equal("00:01", label.Text);
        Assert.NotNull(ended);
        Assert.InRange(host.Time - ended!.Value, 0.95f, 1.1f);
    }
}

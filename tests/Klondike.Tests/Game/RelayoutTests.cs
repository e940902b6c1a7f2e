using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Klondike.Config;
using Klondike.Game;
using Klondike.Game.Model;
using Klondike.Engine.Drawing;
using Klondike.Engine.Hosting;
using Klondike.Tests.Support;
using Xunit;
using Card = Klondike.Game.GameScene.Card;

namespace Klondike.Tests.Game;

/// <summary>A new screen width lays the table out anew; what it lays out is always a whole table, and it is no new start.</summary>
public sealed class RelayoutTests : System.IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    // Two aces turn up in the deal of tick count 12347.
    [Theory]
    [InlineData("dealing the columns", 12345)]
    [InlineData("turning the tops up", 12347)]
    [InlineData("sending the aces up", 12347)]
    public void AWidthChangeDuringTheDealLaysOutTheWholeDealAtOnce(string when, int ticks)
    {
        string[] dealt;
        using (Table undisturbed = Table.Start(ticks: ticks))
        {
            undisturbed.FinishDeal();
            dealt = Piles(undisturbed);
        }

        using (Table table = Table.Start(ticks: ticks, dataDirectory: folder.Path))
        {
            GameScene landscape = table.Scene;
            Func<bool> moment = when switch
            {
                "dealing the columns" => () => table.Count("c3") == 2,
                "turning the tops up" => () => table.Count("c2") == 3 && landscape.IsTurning(table.Top("c2")),
                _ => () => table.Count("f0") == 1 && table.Count("f1") == 0,
            };
            Assert.True(table.Host.RunUntil(moment, 2000));
            Assert.True(table.Host.Tasks.RunningCount > 0);

            table.Host.FixedScreen.Width = 480;
            Assert.True(table.Host.RunUntil(() => table.Replaced(landscape), 3));
            Assert.Equal(dealt, Piles(table));
            Assert.True(table.StaysLaidOut(), "the table was laid out again after the new width");
        }

        // The next start shows that same whole deal again.
        using Table restarted = Table.Start(480, 720, ticks: ticks, dataDirectory: folder.Path);
        Assert.Equal(dealt, Piles(restarted));
    }

    // A card held, or a turn pass still to come, is not something a saved game can hold: the new layout waits for them.
    [Theory]
    [InlineData("right after the drop")]
    [InlineData("while the card is held")]
    public void AWidthChangeDuringAMoveLaysOutTheTableAsTheMoveLeavesIt(string when)
    {
        using Table table = Table.Start(dataDirectory: folder.Path);
        GameScene landscape = table.Lay("c0:-9D,7H c1:-4S,8S");
        Card seven = table.Card("7H");
        Vector3 onEight = table.Card("8S").prefab!.Position + Table.Below;
        if (when == "right after the drop")
        {
            table.DragCard(seven, onEight);
            table.Host.FixedScreen.Width = 480;
        }
        else
        {
            Vector3 grip = table.Grip(seven);
            table.Hold(grip, grip + new Vector3(0.3f, 0f, 0f));
            table.Host.FixedScreen.Width = 480;
            table.Host.Step(3);

            // The held card follows the pointer as the new screen maps it; it is let go on the eight.
            Vector3 pointer = table.Host.MainCamera!.ScreenToWorld(table.Host.Pointer.Position);
            table.Host.MovePointerTo(onEight + (pointer - seven.prefab!.Position));
            table.Host.Step();
            table.Host.ReleasePointer();
            table.Host.Step();
        }

        Assert.True(table.Host.RunUntil(() => table.Replaced(landscape) && table.Host.Tasks.RunningCount == 0, 600));
        Assert.Equal("9D", table.Drawn("c0"));
        Assert.Equal("-4S,8S,7H", table.Drawn("c1"));
    }

    [Theory]
    [InlineData("width change", 1, 1)]
    [InlineData("new game", 2, 2)]
    [InlineData("draw mode", 2, 2)]
    [InlineData("restart", 1, 2)]
    [InlineData("width change and F2 in one frame", 2, 2)]
    public void OnlyADealCountsAGameAndEveryTableButANewLayoutCountsForTheAds(string what, int runs, int adsCounter)
    {
        Table table = Table.Start(dataDirectory: folder.Path);
        try
        {
            GameScene first = table.Scene;
            table.FinishDeal();
            HeadlessHost host = table.Host;
            switch (what)
            {
                case "width change":
                    host.FixedScreen.Width = 480;
                    break;
                case "new game":
                    Ui.ClickAndSettle(host, "ButtonMenu");
                    Ui.Click(host, "ButtonNewGame");
                    break;
                case "width change and F2 in one frame":
                    host.FixedScreen.Width = 480;
                    host.Pointer.PressKey(Klondike.Engine.Input.Key.F2);
                    break;
                case "draw mode":
                    Ui.ClickAndSettle(host, "ButtonMenu");
                    Ui.ClickAndSettle(host, "ButtonGameType");
                    Ui.Click(host, "ButtonOneCard");
                    break;
                default:
                    table.Dispose();
                    table = Table.Start(dataDirectory: folder.Path);
                    break;
            }

            Assert.True(table.Host.RunUntil(() => table.Replaced(first), 10));
            table.Host.Step(30);
            Assert.Equal(runs, table.Host.Preferences.GetInt(PrefKeys.RUNS));
            Assert.Equal(adsCounter, table.Host.Preferences.GetInt(PrefKeys.ADS_COUNTER));
            Assert.Single(table.Log, l => l.StartsWith("[ADS Manager] Init(), Counter: " + adsCounter.ToString(System.Globalization.CultureInfo.InvariantCulture) + ",", System.StringComparison.Ordinal));
            Assert.Equal(runs == 2 ? 2 : 1, table.Log.Count(l => l.StartsWith("[ADS Manager] Init()", System.StringComparison.Ordinal)));
        }
        finally
        {
            table.Dispose();
        }
    }

    /// <summary>
    /// A new window size shows no frame in which the bar is laid out for one size and the table for
    /// another: until the table is laid out anew, every frame is drawn at the size the table was laid
    /// out for (the window shows it letterboxed), also while a pause holds the new layout back.
    /// </summary>
    [Theory]
    [InlineData("at rest", 1920, 1080)]
    [InlineData("paused", 1920, 1080)]
    [InlineData("at rest", 900, 1400)]
    public void UntilTheTableIsLaidOutAnewEveryFrameIsDrawnAtTheSizeItWasLaidOutFor(string state, int width, int height)
    {
        var frames = new SceneFrames();
        using Table table = Table.Start(1280, 800, renderer: frames, dataDirectory: folder.Path);
        frames.Scene = () => table.Scene;
        table.FinishDeal();
        GameScene first = table.Scene;
        if (state == "paused")
        {
            Ui.Click(table.Host, "ButtonPause");
        }

        table.Host.FixedScreen.Width = width;
        table.Host.FixedScreen.Height = height;
        table.Host.Step(20);
        if (state == "paused")
        {
            Assert.Same(first, table.Scene);
            Ui.Click(table.Host, "ButtonPause");
        }

        Assert.True(table.Host.RunUntil(() => table.Replaced(first), 60), "the table was not laid out anew");
        table.Host.Step(5);
        foreach ((GameScene scene, int w, int h) in frames.Drawn)
        {
            (int Width, int Height) laidOut = scene == first ? (1280, 800) : (width, height);
            Assert.True((w, h) == laidOut, $"a frame of {w}x{h} was drawn while the table was laid out for {laidOut.Width}x{laidOut.Height}");
        }

        Assert.Contains(frames.Drawn, f => f.Scene != first);
    }

    /// <summary>Notes, for every frame drawn, its size and the table that was in charge then.</summary>
    private sealed class SceneFrames : IRenderer
    {
        public Func<GameScene>? Scene { get; set; }

        public List<(GameScene Scene, int Width, int Height)> Drawn { get; } = new();

        public void Render(DrawList frame, DrawList? previous)
        {
            if (Scene != null)
            {
                Drawn.Add((Scene(), frame.Width, frame.Height));
            }
        }
    }

    // Every pile by its cards and their faces as drawn; the stock by its cards alone, in name order, since every restore reshuffles and turns it.
    private static string[] Piles(Table table) =>
        Enumerable.Range(0, Pile.COUNT).Select(p => Pile.FromNumber(p).ToString()).Select(name => name == "s"
            ? string.Join(",", table.Cards("s").Select(c => c.Value.ToString()).Order(StringComparer.Ordinal))
            : table.Drawn(name)).ToArray();
}

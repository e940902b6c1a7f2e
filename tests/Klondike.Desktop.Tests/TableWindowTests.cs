using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Threading;
using Klondike.Bench;
using Klondike.Engine.Drawing;
using Klondike.Engine.Raster;
using Klondike.Game.Art;
using Xunit;
using Xunit.Abstractions;

namespace Klondike.Desktop.Tests;

/// <summary>The real game in a real window: what it draws, how it follows a resize, and that quick input reaches it.</summary>
public sealed class TableWindowTests
{
    /// <summary>The deal's glides and turns take several seconds; a slow machine gets room.</summary>
    private static readonly TimeSpan dealTime = TimeSpan.FromSeconds(45);

    private readonly ITestOutputHelper output;

    public TableWindowTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    [WindowFact]
    public void DealtTableIsDrawnWhereTheGeometryPutsIt()
    {
        using var home = new DataHome();
        using WindowDriver game = StartOnADeal(home, out ExpectedTable table);
        Assert.True(table.Width > table.Height, $"the game should open wider than high, not {table.Width}x{table.Height}");

        string shot = Path.Combine(AppContext.BaseDirectory, "window-landscape.png");
        game.SavePng(shot);
        string readme = Path.Combine(WindowDriver.RepositoryRoot, "docs", "screenshot.png");
        if (!File.Exists(readme))
        {
            // The README's picture is made here; delete it to have it made again.
            Directory.CreateDirectory(Path.GetDirectoryName(readme)!);
            File.Copy(shot, readme);
        }
    }

    [WindowFact]
    public void ResizingToPortraitLaysTheTableOutForTheNewShape() => ResizedTableIsLaidOutAnew(_ => (600, 1000), "window-portrait.png");

    // So short that the rule's card would run the longest column off the bottom: the cap decides.
    [WindowFact]
    public void AChangeOfHeightAloneLaysTheTableOutAnewToFitTheShorterWindow() => ResizedTableIsLaidOutAnew(width => (width, 500), "window-short.png");

    [WindowFact]
    public void TheWindowShowsTheGamesOwnIconInEverySize()
    {
        using var home = new DataHome();
        home.KeepOffline();
        using WindowDriver game = WindowDriver.Start(home);

        // The icon is put on once the first frame is up. The window manager's property: width,
        // height, then the pixels as ARGB words, for each size in turn.
        uint[] words = Array.Empty<uint>();
        Assert.True(Poll.Until(() => (words = game.CardinalProperty("_NET_WM_ICON")).Length > 0, TimeSpan.FromSeconds(10)), "the window got no icon:\n" + game.Output);
        var sizes = new List<int>();
        for (int at = 0; at + 2 <= words.Length; at += 2 + (int)(words[at] * words[at + 1]))
        {
            int size = (int)words[at];
            Assert.Equal(words[at], words[at + 1]);
            sizes.Add(size);
            Bitmap painted = AppIcon.Paint(size);
            for (int i = 0; i < size * size; i++)
            {
                Color p = painted.GetPixel(i % size, i / size);
                uint argb = ((uint)p.A << 24) | ((uint)p.R << 16) | ((uint)p.G << 8) | p.B;
                Assert.True(words[at + 2 + i] == argb, FormattableString.Invariant($"the {size} px icon differs from the painted one at pixel {i}"));
            }
        }

        Assert.Equal(AppIcon.WindowSizes, sizes);
    }

    [WindowFact]
    public void AQuickClickAndAQuickKeyTapReachTheGame()
    {
        using var home = new DataHome();
        using WindowDriver game = StartOnADeal(home, out ExpectedTable table);
        Assert.True(new TableReading(game.Capture(), table).PlaceLightness(1) < 0.2, "the waste should be empty after the deal");

        // xdotool's click sends press and release together: both land between two frames.
        game.Click((int)table.PlaceX(0), (int)table.TopRowY);
        Assert.True(
            Poll.Until(() => new TableReading(game.Capture(), table).PlaceLightness(1) > 0.5, TimeSpan.FromSeconds(10)),
            "a click on the stock did not turn cards over onto the waste:\n" + game.Output);

        game.TapKey("Escape");
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(15)), "a tap of Escape did not end the game:\n" + game.Output);
        Assert.Equal(0, game.ExitCode);
    }

    // Both are measured over the same seconds, side by side, so whatever else loads the machine weighs on both.
    [WindowFact]
    public void AStillTableCostsFarLessCpuThanAnEmptyWindow()
    {
        using var home = new DataHome();
        using WindowDriver driver = StartOnADeal(home, out _);
        using FloorWindow empty = FloorWindow.Start();
        Thread.Sleep(500);
        TimeSpan gameBefore = driver.CpuTime();
        TimeSpan floorBefore = empty.CpuTime();
        var clock = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(5));
        double game = (driver.CpuTime() - gameBefore).TotalSeconds / clock.Elapsed.TotalSeconds;
        double floor = (empty.CpuTime() - floorBefore).TotalSeconds / clock.Elapsed.TotalSeconds;

        output.WriteLine(FormattableString.Invariant($"still table {game:0.000} cores, empty window {floor:0.000} cores"));
        Assert.True(game < floor * 0.5, FormattableString.Invariant($"the still table uses {game:0.000} cores, an empty window {floor:0.000}"));
    }

    /// <summary>
    /// Timed by the game's own clock rather than this test's: the label must show four new seconds
    /// within six (a loaded machine may show one late, a still table that sleeps through them shows
    /// none), and a stock click right after one second's change must show before the next.
    /// </summary>
    [WindowFact]
    public void OnAStillTableTheClockStillChangesEverySecondAndAStockClickShowsAtOnce()
    {
        using var home = new DataHome();
        using WindowDriver game = StartOnADeal(home, out ExpectedTable table);
        PixelRect clock = ControlMap.For(table.Width, table.Height)["TimeLabel"];
        (int left, int top) = game.Origin();
        using var x = new XClient(game.Display);
        ulong Label() => x.Fingerprint(left + (int)clock.Left, top + (int)clock.Top, (int)clock.Width, (int)clock.Height);
        ulong Waste() => x.Fingerprint(left + (int)(table.PlaceX(1) - table.CardWidth / 2), top + (int)table.TopRowTopEdge, (int)table.CardWidth, (int)table.CardHeight);

        // The clock starts when the deal is done, a moment after the table looks dealt: from its first change on.
        ulong dealt = Label();
        Assert.True(Poll.Until(() => Label() != dealt, TimeSpan.FromSeconds(3)), "the clock did not start after the deal");
        int changes = 0;
        ulong shown = Label();
        var watch = Stopwatch.StartNew();
        while (changes < 4 && watch.Elapsed < TimeSpan.FromSeconds(6))
        {
            ulong now = Label();
            changes += now != shown ? 1 : 0;
            shown = now;
            Thread.Sleep(5);
        }

        output.WriteLine(FormattableString.Invariant($"the clock label changed {changes} times in {watch.Elapsed.TotalSeconds:0.00} s"));
        Assert.True(changes >= 4, FormattableString.Invariant($"the clock label changed only {changes} times in {watch.Elapsed.TotalSeconds:0.0} s:\n{game.Output}"));

        // Right after the clock's change the still table sleeps for a whole second: only the click may wake it.
        ulong second = Label();
        Assert.True(Poll.Until(() => Label() != second, TimeSpan.FromSeconds(3), TimeSpan.FromMilliseconds(2)), "the clock stopped");
        ulong tick = Label();
        ulong empty = Waste();
        var clicked = Stopwatch.StartNew();
        game.Click((int)table.PlaceX(0), (int)table.TopRowY);
        bool turned = false;
        bool nextSecond = false;
        while (!turned && !nextSecond && clicked.Elapsed < TimeSpan.FromSeconds(3))
        {
            // The waste is read before the label: a turned waste with the old second still on the label came first.
            turned = Waste() != empty;
            nextSecond = Label() != tick;
        }

        output.WriteLine(FormattableString.Invariant($"waste shown {clicked.Elapsed.TotalMilliseconds:0} ms after the click began, {(nextSecond ? "after" : "before")} the clock's next second"));
        Assert.True(turned || nextSecond, "a click on the stock did not turn cards over onto the waste:\n" + game.Output);
        Assert.False(nextSecond, FormattableString.Invariant($"the stock click showed only with the clock's next second, {clicked.Elapsed.TotalMilliseconds:0} ms after it"));
        Assert.True(Poll.Until(() => new TableReading(game.Capture(), table).PlaceLightness(1) > 0.5, TimeSpan.FromSeconds(5)), "the stock click did not turn cards over onto the waste:\n" + game.Output);
    }

    /// <summary>The game on a new deal, offline, on a display of its own, once the deal has come to rest as the geometry puts it.</summary>
    private WindowDriver StartOnADeal(DataHome home, out ExpectedTable table)
    {
        home.KeepOffline();
        WindowDriver game = WindowDriver.Start(home);
        try
        {
            (int width, int height) = game.Size();
            table = new ExpectedTable(width, height);
            WaitForTable(game, table);
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    /// <summary>Deals in the window as it opens, resizes it from its width, and waits for the table laid out for the new size.</summary>
    private void ResizedTableIsLaidOutAnew(Func<int, (int Width, int Height)> resize, string picture)
    {
        using var home = new DataHome();
        using WindowDriver game = StartOnADeal(home, out ExpectedTable table);
        (int newWidth, int newHeight) = resize(table.Width);
        game.Resize(newWidth, newHeight);
        Assert.Equal((newWidth, newHeight), game.Size());
        WaitForTable(game, new ExpectedTable(newWidth, newHeight));
        game.SavePng(Path.Combine(AppContext.BaseDirectory, picture));
    }

    /// <summary>
    /// Waits until the table is as the geometry puts it and has come to rest: the same picture a
    /// second later, so no deal, turn or glide is still going on.
    /// </summary>
    private void WaitForTable(WindowDriver game, ExpectedTable table)
    {
        List<string> problems = new();
        Screenshot? earlier = null;
        int top = (int)table.TopRowTopEdge - 8;
        int bottom = (int)(table.ColumnTopEdge + table.CardHeight + 8 * table.Strip);
        bool ready = Poll.Until(
            () =>
            {
                Screenshot shot = game.Capture();
                problems = new TableReading(shot, table).Problems();
                bool still = earlier != null && shot.SameRows(earlier, top, bottom);
                earlier = problems.Count == 0 ? shot : null;
                if (problems.Count == 0 && !still)
                {
                    Thread.Sleep(750);
                    problems.Add("the table is still moving");
                }

                return problems.Count == 0;
            },
            dealTime);
        output.WriteLine("table " + table);
        if (!ready)
        {
            string failed = Path.Combine(AppContext.BaseDirectory, "window-failed-" + table.Width + "x" + table.Height + ".png");
            game.SavePng(failed);
            Assert.Fail($"the table in {table} is not as the geometry puts it (see {failed}):\n  {string.Join("\n  ", problems)}\ngame output:\n{game.Output}");
        }
    }
}

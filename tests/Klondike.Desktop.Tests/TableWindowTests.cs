using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Threading;
using Klondike.Game.Art;
using Klondike.Engine.Drawing;
using Klondike.Engine.Raster;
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
        home.KeepOffline();
        using WindowDriver game = WindowDriver.Start(home);
        (int width, int height) = game.Size();
        Assert.True(width > height, $"the game should open wider than high, not {width}x{height}");

        WaitForTable(game, new ExpectedTable(width, height));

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
        home.KeepOffline();
        using WindowDriver game = WindowDriver.Start(home);
        (int width, int height) = game.Size();
        var table = new ExpectedTable(width, height);
        WaitForTable(game, table);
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

    [WindowFact]
    public void AStillTableCostsFarLessCpuThanAnEmptyWindow()
    {
        using var home = new DataHome();
        home.KeepOffline();
        TimeSpan span = TimeSpan.FromSeconds(5);
        double game;
        using (WindowDriver driver = WindowDriver.Start(home))
        {
            (int width, int height) = driver.Size();
            WaitForTable(driver, new ExpectedTable(width, height));
            game = CoresOver(driver.CpuTime, span);
        }

        double floor;
        using (FloorWindow empty = FloorWindow.Start())
        {
            Thread.Sleep(500);
            floor = CoresOver(empty.CpuTime, span);
        }

        output.WriteLine(FormattableString.Invariant($"still table {game:0.000} cores, empty window {floor:0.000} cores"));
        Assert.True(game < floor * 0.5, FormattableString.Invariant($"the still table uses {game:0.000} cores, an empty window {floor:0.000}"));
    }

    [WindowFact]
    public void OnAStillTableTheClockStillChangesEverySecondAndAStockClickShowsAtOnce()
    {
        using var home = new DataHome();
        home.KeepOffline();
        using WindowDriver game = WindowDriver.Start(home);
        (int width, int height) = game.Size();
        var table = new ExpectedTable(width, height);
        WaitForTable(game, table);
        PixelRect clock = ControlMap.For(width, height)["TimeLabel"];

        // The clock starts when the deal is done, a moment after the table looks dealt: from its first change on.
        Screenshot dealt = game.Capture();
        Assert.True(Poll.Until(() => Pixels.ShareChanged(dealt, game.Capture(), clock) > 0, TimeSpan.FromSeconds(3)), "the clock did not start after the deal");
        Screenshot earlier = game.Capture();
        for (int i = 0; i < 3; i++)
        {
            Thread.Sleep(1050);
            Screenshot later = game.Capture();
            Assert.True(Pixels.ShareChanged(earlier, later, clock) > 0, $"the clock label did not change within a second ({i}):\n{game.Output}");
            earlier = later;
        }

        // Right after the clock's change the still table sleeps for a whole second: only the click may wake it.
        Screenshot tick = game.Capture();
        Assert.True(Poll.Until(() => Pixels.ShareChanged(tick, game.Capture(), clock) > 0, TimeSpan.FromSeconds(3)), "the clock stopped");
        var clicked = Stopwatch.StartNew();
        game.Click((int)table.PlaceX(0), (int)table.TopRowY);
        bool shown = false;
        while (!shown && clicked.Elapsed < TimeSpan.FromSeconds(2))
        {
            shown = new TableReading(game.Capture(), table).PlaceLightness(1) > 0.5;
        }

        output.WriteLine(FormattableString.Invariant($"waste shown {clicked.Elapsed.TotalMilliseconds:0} ms after the click began"));
        Assert.True(shown, "a click on the stock did not turn cards over onto the waste:\n" + game.Output);

        // The click itself rests on the spot for 50 ms; a screenshot takes about as long again.
        Assert.True(clicked.Elapsed < TimeSpan.FromMilliseconds(600), FormattableString.Invariant($"the waste showed only {clicked.Elapsed.TotalMilliseconds:0} ms after the click"));
    }

    private static double CoresOver(Func<TimeSpan> cpu, TimeSpan span)
    {
        var clock = Stopwatch.StartNew();
        TimeSpan before = cpu();
        Thread.Sleep(span);
        return (cpu() - before).TotalSeconds / clock.Elapsed.TotalSeconds;
    }

    /// <summary>Deals in the window as it opens, resizes it from its width, and waits for the table laid out for the new size.</summary>
    private void ResizedTableIsLaidOutAnew(Func<int, (int Width, int Height)> resize, string picture)
    {
        using var home = new DataHome();
        home.KeepOffline();
        using WindowDriver game = WindowDriver.Start(home);
        (int width, int height) = game.Size();
        WaitForTable(game, new ExpectedTable(width, height));

        (int newWidth, int newHeight) = resize(width);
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

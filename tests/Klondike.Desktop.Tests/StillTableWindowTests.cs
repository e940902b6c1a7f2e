using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Threading;
using Klondike.Bench;
using Xunit;
using Xunit.Abstractions;

namespace Klondike.Desktop.Tests;

/// <summary>A still table costs next to nothing: it leaves the disk alone, sleeps through its seconds but for the clock, and wakes for a click at once.</summary>
public sealed class StillTableWindowTests
{
    /// <summary>The most often the played time may be written on a still table, by the game's clock, less the second it is counted in.</summary>
    private const float ShortestGap = 29f;

    /// <summary>Time enough for the game's clock to pass a write's gap three times over, however late a loaded machine runs this loop.</summary>
    private static readonly TimeSpan watchFor = TimeSpan.FromSeconds(90);

    private readonly ITestOutputHelper output;

    public StillTableWindowTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    [WindowFact]
    public void AStillTableWritesItsPlayedTimeAboutTwiceAMinuteNotEverySecond()
    {
        using RestoredGame still = RestoredGame.Start();
        DataHome home = still.Home;

        // Every write puts a new file in place, with its own modification time and the played time
        // as the game's clock had it: the gaps are read off that clock, not off this loop's.
        DateTime written = File.GetLastWriteTimeUtc(home.PreferencesPath);
        float start = home.StoredPlayedTime() ?? 0f;
        var writes = new List<float>();
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < watchFor && (writes.Count == 0 || writes[^1] < start + ShortestGap))
        {
            Thread.Sleep(10);
            DateTime now = File.GetLastWriteTimeUtc(home.PreferencesPath);
            if (now != written && home.StoredPlayedTime() is float played)
            {
                writes.Add(played);
                written = now;
            }
        }

        string seen = string.Join(", ", writes.Select(w => w.ToString("0.0", CultureInfo.InvariantCulture)));
        output.WriteLine(FormattableString.Invariant($"preferences.json written {writes.Count} times in {watch.Elapsed.TotalSeconds:0} s on a still table, with a played time of {seen} s (from {start:0.0} s)"));

        // The played time still reaches the disk while the table stands still.
        Assert.True(writes.Count > 0 && writes[^1] >= start + ShortestGap, FormattableString.Invariant($"the played time did not reach the disk in {watchFor.TotalSeconds} s of a still table: written at [{seen}] s from {start:0.0} s"));

        // A write on its way as the watch began may land first; after it, none comes sooner than the rule allows.
        for (int i = 1; i < writes.Count; i++)
        {
            Assert.True(writes[i] - writes[i - 1] >= ShortestGap, FormattableString.Invariant($"the still table wrote its preferences {writes[i] - writes[i - 1]:0.0} s of play apart: [{seen}] s"));
        }

        Assert.False(still.Game.WaitForExit(TimeSpan.Zero), "the game ended while it stood still:\n" + still.Game.Output);
    }

    // Both are measured over the same seconds, side by side, so whatever else loads the machine weighs on both.
    [WindowFact]
    public void AStillTableCostsFarLessCpuThanAnEmptyWindow()
    {
        using var home = new DataHome();
        using WindowDriver driver = TableWait.StartOnADeal(home, out _);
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
        using WindowDriver game = TableWait.StartOnADeal(home, out ExpectedTable table);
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
}

using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Threading;
using Xunit;
using Xunit.Abstractions;

namespace Klondike.Desktop.Tests;

/// <summary>A still table leaves the disk alone: its preferences are written now and then, not every second.</summary>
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
}

using System;
using System.Diagnostics;
using System.IO;
using System.Threading;
using Xunit;
using Xunit.Abstractions;

namespace Klondike.Desktop.Tests;

/// <summary>A still table leaves the disk alone: its preferences are written now and then, not every second.</summary>
public sealed class StillTableWindowTests
{
    private readonly ITestOutputHelper output;

    public StillTableWindowTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    [WindowFact]
    public void AStillTableWritesItsPreferencesOnceOrTwiceAMinute()
    {
        using var home = new DataHome();
        KnownTable.Prepare(home);
        using WindowDriver game = WindowDriver.Start(home);
        (int width, int height) = game.Size();
        TableWait.Settled(game, new ExpectedTable(width, height), "the restored table");

        // Every write puts a new file in place, with its own modification time.
        DateTime written = File.GetLastWriteTimeUtc(home.PreferencesPath);
        int writes = 0;
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(60))
        {
            Thread.Sleep(10);
            DateTime now = File.GetLastWriteTimeUtc(home.PreferencesPath);
            if (now != written)
            {
                writes++;
                written = now;
            }
        }

        output.WriteLine("preferences.json written " + writes.ToString(System.Globalization.CultureInfo.InvariantCulture) + " times in 60 s on a still table");

        // At least once: the played time still reaches the disk while the table stands still.
        Assert.InRange(writes, 1, 2);
        Assert.False(game.WaitForExit(TimeSpan.Zero), "the game ended while it stood still:\n" + game.Output);
    }
}

using System;
using System.IO;
using Klondike.Config;
using Klondike.Engine.Hosting;
using Klondike.Engine.Storage;
using Klondike.Tests.Support;
using Xunit;

namespace Klondike.Tests.Saving;

/// <summary>The played time is counted every second, but the store goes to the disk only now and then, and always when a session may end.</summary>
public sealed class PlayedTimeSaveTests
{
    [Fact]
    public void AStillTableWritesTheStoreAtMostTwiceAMinuteAndTheDiskIsNeverHalfAMinuteBehind()
    {
        using Table table = Table.Start();
        table.FinishDeal();
        HeadlessHost host = table.Host;
        string path = StorePath(host);
        DateTime written = File.GetLastWriteTimeUtc(path);
        float onDisk = StoredTotal(path);
        int writes = 0;
        float worstLag = 0f;

        for (int frame = 0; frame < 60 * 60; frame++)
        {
            host.Step();
            DateTime now = File.GetLastWriteTimeUtc(path);
            if (now != written)
            {
                writes++;
                written = now;
                onDisk = StoredTotal(path);
            }

            worstLag = Math.Max(worstLag, host.Preferences.GetFloat(PrefKeys.TOTAL_TIME) - onDisk);
        }

        Assert.InRange(writes, 1, 2);
        Assert.InRange(worstLag, 1f, Settings.PLAYED_TIME_SAVE_SECONDS + 1f);
        Assert.InRange(host.Preferences.GetFloat(PrefKeys.TOTAL_TIME), 59f, 62f + 15f);
    }

    [Fact]
    public void APauseWritesThePlayedTimeSoFar()
    {
        using Table table = Table.Start();
        table.FinishDeal();
        table.Host.Advance(10f);
        Assert.True(StoredTotal(StorePath(table.Host)) < table.Host.Preferences.GetFloat(PrefKeys.TOTAL_TIME));

        Ui.Click(table.Host, "ButtonPause");

        Assert.True(table.Commands.Paused);
        Assert.Equal(table.Host.Preferences.GetFloat(PrefKeys.TOTAL_TIME), StoredTotal(StorePath(table.Host)));
    }

    [Fact]
    public void AWindowOutOfSightWritesThePlayedTimeSoFar()
    {
        using Table table = Table.Start();
        table.FinishDeal();
        table.Host.Advance(10f);
        Assert.True(StoredTotal(StorePath(table.Host)) < table.Host.Preferences.GetFloat(PrefKeys.TOTAL_TIME));

        table.Host.FixedScreen.Hidden = true;
        table.Host.Step();

        Assert.Equal(table.Host.Preferences.GetFloat(PrefKeys.TOTAL_TIME), StoredTotal(StorePath(table.Host)));
    }

    [Fact]
    public void LeavingWhileCardsAreTurningWritesThePlayedTime()
    {
        using Table table = Table.Start();
        table.FinishDeal();
        table.Host.Advance(10f);
        table.TapStock();
        Assert.True(table.Host.Tasks.AnyRunningFor(table.Scene));

        table.Host.WindowClosed();
        table.Host.Files.Flush();

        Assert.Equal(table.Host.Preferences.GetFloat(PrefKeys.TOTAL_TIME), StoredTotal(StorePath(table.Host)));
    }

    private static string StorePath(HeadlessHost host) => Path.Combine(host.DataDirectory, "preferences.json");

    private static float StoredTotal(string path)
    {
        using var log = new GameLog(null, toConsole: false, keepLines: false);
        return new Preferences(path, log).GetFloat(PrefKeys.TOTAL_TIME);
    }
}

using System;
using System.IO;
using System.Linq;
using Klondike.Bench;
using Klondike.Config;
using Klondike.Engine.Hosting;
using Klondike.Game.Model;
using Klondike.Saving;
using Klondike.Tests.Support;
using Xunit;

namespace Klondike.Tests.Saving;

/// <summary>
/// A classic game of any length the game can write, read back: a history of 30,000 steps played by
/// code, saved and restored whole; the longest file the writer can make, read again; and a history
/// past what a start reads back, which is never written.
/// </summary>
public sealed class LongHistoryTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void AThirtyThousandStepGameIsSavedAndComesBackWithItsWholeHistory()
    {
        CardTable played = LongGame.Play(30_000, seed: 29);
        var rules = new ClassicRules(ClassicRules.UNLIMITED_PASSES);
        using (HeadlessHost host = HeadlessHost.Create(dataDirectory: folder.Path, fileNames: GameFiles.ForHost))
        {
            Assert.True(Storage.Save(host, played, 141f, rules.SavedPart(played), new SavedHistory()).Wait());
        }

        long size = new FileInfo(Path.Combine(folder.Path, Storage.FILE_NAME)).Length;
        Assert.InRange(size, 1, 300_000);

        using Table table = Table.Start(dataDirectory: folder.Path, prefs: p =>
        {
            Table.ChooseClassic(p);
            p.SetInt(PrefKeys.RESTORE_GAME, 1);
            p.SetFloat(PrefKeys.TIME, 141f);
        });
        Assert.DoesNotContain(table.Log, l => l.StartsWith("Saved game not restored", StringComparison.Ordinal));
        Assert.Equal(played.UndoCommands, table.Steps);
        Assert.Equal(played.ToString(), Table.Position(table.Scene));
        Assert.Equal("02:21", table.Clock);

        // Played on from there, it still saves whole, and the undo takes the step back.
        table.Host.Step(10);
        table.TapStock();
        table.Settle();
        Assert.Equal(30_001, table.Steps.Count);
        Assert.True(table.Scene.SaveGame().Wait());
        table.Scene.Undo();
        table.Settle();
        Assert.Equal(played.UndoCommands, table.Steps);
    }

    // A save writes only the history's last line anew: every save's file reads back as its table's history.
    [Fact]
    public void SavesBetweenStepsAndUndosWriteTheHistoryTheTableHolds()
    {
        CardTable table = LongGame.Play(200, seed: 7);
        var rules = new ClassicRules(ClassicRules.UNLIMITED_PASSES);
        var history = new SavedHistory();
        using HeadlessHost host = HeadlessHost.Create(dataDirectory: folder.Path, fileNames: GameFiles.ForHost);
        var random = new Random(3);
        for (int round = 0; round < 60; round++)
        {
            // Back over a line's end and on again, by other steps than before.
            int back = random.Next(1, 140);
            for (int k = 0; k < back && table.TakeBack(out _); k++)
            {
            }

            LongGame.Continue(table, random.Next(1, 140), seed: round);
            Assert.True(Storage.Save(host, table, 1f, rules.SavedPart(table), history).Wait());
            Storage.LoadTable(host, out string? fault, out SavedRules? saved);
            Assert.Null(fault);
            Assert.Equal(table.UndoCommands, saved!.History);
        }
    }

    [Fact]
    public void TheLongestFileTheGameWritesIsReadBack()
    {
        // Every step the longest one a history can hold, as many as the game writes.
        var table = new CardTable();
        table.SetUndo(Enumerable.Repeat(TableStep.Moved(Pile.Column(6), Pile.Column(5), CardTable.CAPACITY, turnedUnder: true), Storage.MAX_HISTORY_STEPS));
        var rules = new SavedRules(ClassicRules.NAME, ClassicRules.UNLIMITED_PASSES, 0, table.UndoCommands);
        using HeadlessHost host = HeadlessHost.Create(dataDirectory: folder.Path, fileNames: GameFiles.ForHost);
        Assert.True(Storage.Save(host, table, 1f, rules).Wait());

        Assert.InRange(new FileInfo(Storage.PathOf(host)).Length, Storage.MAX_HISTORY_STEPS, Storage.MAX_FILE_BYTES);
        Storage.LoadTable(host, out string? fault, out SavedRules? saved);
        Assert.Null(fault);
        Assert.Equal(Storage.MAX_HISTORY_STEPS, saved!.History.Count);
    }

    [Fact]
    public void AHistoryPastWhatAStartReadsBackIsNotWrittenAndTheLastFileStays()
    {
        var table = new CardTable();
        using HeadlessHost host = HeadlessHost.Create(dataDirectory: folder.Path, fileNames: GameFiles.ForHost);
        Assert.True(Storage.Save(host, table, 1f, new SavedRules(ClassicRules.NAME, 0, 0, table.UndoCommands)).Wait());
        byte[] last = File.ReadAllBytes(Storage.PathOf(host));

        // At every later save point too, and said once.
        table.SetUndo(Enumerable.Repeat(TableStep.Turned(1), Storage.MAX_HISTORY_STEPS + 1));
        var history = new SavedHistory();
        Assert.False(Storage.Save(host, table, 2f, new SavedRules(ClassicRules.NAME, 0, 0, table.UndoCommands), history).Wait());
        Assert.False(Storage.Save(host, table, 3f, new SavedRules(ClassicRules.NAME, 0, 0, table.UndoCommands), history).Wait());
        Assert.Single(host.Log.Lines, l => l.StartsWith(Storage.FILE_NAME + " is not saved: its history of 1000001 steps", StringComparison.Ordinal));
        Assert.Equal(last, File.ReadAllBytes(Storage.PathOf(host)));
    }
}

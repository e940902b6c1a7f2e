using System;
using System.IO;
using System.Linq;
using Klondike.Config;
using Klondike.Game;
using Klondike.Saving;
using Klondike.Tests.Support;
using Xunit;

namespace Klondike.Tests.Saving;

/// <summary>A disk that fills up during play: the game goes on without saving, quietly, and saves again once there is room.</summary>
public sealed class FullDiskTests
{
    [SmallDiskFact]
    public void MovesAndStockTapsRegisterOnAFullDiskAndTheNextSaveLandsOnceItIsFreed()
    {
        using var disk = new SmallDisk(2);
        using Table table = Table.Start(dataDirectory: disk.Path);
        SavedThenFull(table, disk);
        string before = File.ReadAllText(Storage.PathOf(table.Host));

        table.DragOnto("7H", "8S");
        table.Settle();
        Assert.Equal("c1", table.PileOf("7H"));
        Assert.True(table.Card("9D").isOpen);

        int wasteBefore = table.Cards("s").Count(c => c.isOpen);
        table.TapStock();
        table.Settle();
        Assert.Equal(wasteBefore + 1, table.Cards("s").Count(c => c.isOpen));

        // The played time goes on being counted; a few seconds of play add no line at all.
        int lines = table.Log.Count;
        table.Host.Advance(5f);
        Assert.Equal(lines, table.Log.Count);

        Assert.Single(table.Log, l => l.StartsWith("Could not save " + Storage.FILE_NAME, StringComparison.Ordinal));
        Assert.Single(table.Log, l => l.StartsWith("Could not save preferences.json", StringComparison.Ordinal));
        Assert.DoesNotContain(table.Log, l => l.StartsWith("Exception in", StringComparison.Ordinal));
        Assert.Equal(before, File.ReadAllText(Storage.PathOf(table.Host)));

        disk.Free();
        table.DragOnto("6S", "7H");
        table.Settle();

        Assert.Equal("c1", table.PileOf("6S"));
        Assert.Single(table.Log, l => l == "Saved " + Storage.FILE_NAME + " again");
        Assert.Equal(new[] { "2C", "8S", "7H", "6S" }.Select(n => table.Card(n).normalSpriteName), GoodData.PileOf(File.ReadAllText(Storage.PathOf(table.Host)), "slot1"));
        Assert.Equal(table.GameTime, new Klondike.Engine.Storage.Preferences(Path.Combine(disk.Path, "preferences.json"), table.Host.Log).GetFloat(PrefKeys.TIME));
    }

    [SmallDiskFact]
    public void AWidthChangeOnAFullDiskKeepsTheTableUntilItsSaveLands()
    {
        using var disk = new SmallDisk(2);
        using Table table = Table.Start(dataDirectory: disk.Path);
        GameScene game = SavedThenFull(table, disk);
        table.DragOnto("7H", "8S");
        table.Settle();

        // A reload now would bring back the table from before the move.
        table.Host.FixedScreen.Width = 600;
        int saves = table.Log.Count(l => l.StartsWith("Path: ", StringComparison.Ordinal));
        table.Host.Advance(3f);
        Assert.Same(game, table.Scene);
        Assert.InRange(table.Log.Count(l => l.StartsWith("Path: ", StringComparison.Ordinal)) - saves, 1, 4);

        disk.Free();
        Assert.True(table.Host.RunUntil(() => table.Scene != game, 90));
        table.Host.Step();
        Assert.Equal("c1", table.PileOf("7H"));

        Assert.True(table.StaysLaidOut(), "the table was laid out again after the new width");
    }

    /// <summary>A position with moves to make, saved whole, and then not a byte left on the disk.</summary>
    private static GameScene SavedThenFull(Table table, SmallDisk disk)
    {
        table.FinishDeal();
        GameScene game = table.Lay("c0:-9D,7H c1:-2C,8S c2:-TC,6S s:-3C,-4C,-5C,-6C draw1");
        Assert.True(game.SaveGame().Wait());
        disk.Fill();
        return game;
    }
}

using System;
using System.Collections.Generic;

namespace Klondike.Desktop.Tests;

/// <summary>
/// The real game started on a known table, offline, on a display of its own, and come to rest:
/// its folder, its window, the table's geometry for the window's size, and the restored picture.
/// </summary>
public sealed class RestoredGame : IDisposable
{
    private RestoredGame(DataHome home, WindowDriver game, ExpectedTable table, Screenshot restored)
    {
        Home = home;
        Game = game;
        Table = table;
        Restored = restored;
    }

    public DataHome Home { get; }

    public WindowDriver Game { get; }

    public ExpectedTable Table { get; }

    /// <summary>The window once the restored table had settled.</summary>
    public Screenshot Restored { get; }

    /// <summary>Starts the game on the known table, or on the piles given, and waits for the restored table to settle.</summary>
    public static RestoredGame Start(IReadOnlyDictionary<string, IReadOnlyList<SavedCard>>? piles = null)
    {
        var home = new DataHome();
        WindowDriver? game = null;
        try
        {
            KnownTable.Prepare(home, piles ?? KnownTable.Piles);
            game = WindowDriver.Start(home);
            (int width, int height) = game.Size();
            var table = new ExpectedTable(width, height);
            Screenshot restored = TableWait.Settled(game, table, "the restored table");
            return new RestoredGame(home, game, table, restored);
        }
        catch
        {
            game?.Dispose();
            home.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        Game.Dispose();
        Home.Dispose();
    }
}

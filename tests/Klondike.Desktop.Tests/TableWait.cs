using System;
using System.Collections.Generic;
using System.IO;
using System.Threading;
using Xunit;

namespace Klondike.Desktop.Tests;

/// <summary>Waiting for a restored, reloaded or newly dealt table to come to rest.</summary>
public static class TableWait
{
    private static readonly TimeSpan settle = TimeSpan.FromSeconds(30);

    /// <summary>The deal's glides and turns take several seconds; a slow machine gets room.</summary>
    private static readonly TimeSpan dealTime = TimeSpan.FromSeconds(45);

    /// <summary>
    /// The screenshot once nothing moves below the bar any more and the waste shows a face (the
    /// restore always turns cards over, and a stock click is ignored while it does).
    /// </summary>
    public static Screenshot Settled(WindowDriver game, ExpectedTable table, string what)
    {
        var below = new PixelRect(0, table.TopRowTopEdge - 4, table.Width, table.Height - table.TopRowTopEdge + 4);
        Screenshot? still = null;
        bool ready = Poll.Until(
            () =>
            {
                still = Poll.Still(game, below, TimeSpan.FromSeconds(3));
                return still != null && still.Width == table.Width && still.Height == table.Height
                    && new TableReading(still, table).PlaceLightness(1) > 0.5;
            },
            settle);
        Assert.True(ready && still != null, what + " does not settle with a face up right of the stock:\n" + game.Output);
        return still!;
    }

    /// <summary>The game on a new deal, offline, on a display of its own, once the deal has come to rest as the geometry puts it.</summary>
    public static WindowDriver StartOnADeal(DataHome home, out ExpectedTable table)
    {
        home.KeepOffline();
        WindowDriver game = WindowDriver.Start(home);
        try
        {
            (int width, int height) = game.Size();
            table = new ExpectedTable(width, height);
            Dealt(game, table);
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Waits until the table is as the geometry puts it and has come to rest: the same picture a
    /// second later, so no deal, turn or glide is still going on.
    /// </summary>
    public static void Dealt(WindowDriver game, ExpectedTable table)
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
        if (!ready)
        {
            string failed = Path.Combine(AppContext.BaseDirectory, "window-failed-" + table.Width + "x" + table.Height + ".png");
            game.SavePng(failed);
            Assert.Fail($"the table in {table} is not as the geometry puts it (see {failed}):\n  {string.Join("\n  ", problems)}\ngame output:\n{game.Output}");
        }
    }
}

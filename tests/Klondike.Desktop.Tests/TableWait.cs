using System;
using Xunit;

namespace Klondike.Desktop.Tests;

/// <summary>Waiting for a restored or reloaded table to come to rest.</summary>
public static class TableWait
{
    private static readonly TimeSpan settle = TimeSpan.FromSeconds(30);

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
}

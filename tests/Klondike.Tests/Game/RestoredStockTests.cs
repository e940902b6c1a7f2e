using System;
using System.Linq;
using Klondike.Game;
using Klondike.Tests.Support;
using Xunit;

namespace Klondike.Tests.Game;

/// <summary>The turn-over a restored table starts at once is a turn-over like a tap's.</summary>
public sealed class RestoredStockTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void ATapWhileTheRestoredStockIsStillTurningIsIgnored()
    {
        using (Table dealt = Table.Start(dataDirectory: folder.Path))
        {
            // The deal ends with a save and leaves "RestoreGame" 1.
            dealt.FinishDeal();
        }

        string[] untouched;
        using (Table reference = Table.Start(dataDirectory: folder.Path))
        {
            reference.Settle();
            untouched = reference.Cards("s").Select(c => c.ToString()).ToArray();
        }

        using Table table = Table.Start(dataDirectory: folder.Path);
        GameScene game = table.Scene;
        Assert.True(game.TurnOverRunning);
        table.TapStock();
        table.Settle();

        // Two turn-overs at once left shown cards face up inside the stock and a second fan on the waste.
        Waste.AssertTurnedOver(table, 3);

        Assert.Equal(untouched, table.Cards("s").Select(c => c.ToString()));
    }
}

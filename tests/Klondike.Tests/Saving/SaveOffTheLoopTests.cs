using Klondike.Game;
using Klondike.Tests.Support;
using Xunit;

namespace Klondike.Tests.Saving;

/// <summary>Saves left to the writer at its own pace, as on the desktop: whatever reads the game back gets the last save.</summary>
public sealed class SaveOffTheLoopTests
{
    [Fact]
    public void AWidthChangeRightAfterAMoveLaysOutTheMovedTable()
    {
        using Table table = Table.Start();
        table.Host.WritesLandEachFrame = false;
        GameScene game = MoveSevenOfHearts(table);

        table.Host.FixedScreen.Width = 600;
        Assert.True(RealTime.RunUntil(table.Host, () => table.Scene != game));
        table.Host.Step();

        Assert.Equal("c1", table.PileOf("7H"));
        Assert.True(table.Card("9D").isOpen);

        Assert.True(table.StaysLaidOut(), "the table was laid out again after the new width");
    }

    [Fact]
    public void AGameLetGoRightAfterAMoveComesBackWithIt()
    {
        using var folder = new TempFolder();
        using (Table first = Table.Start(dataDirectory: folder.Path))
        {
            first.Host.WritesLandEachFrame = false;
            MoveSevenOfHearts(first);
        }

        using Table second = Table.Start(dataDirectory: folder.Path);

        Assert.Equal("c1", second.PileOf("7H"));
        Assert.Equal("c0", second.PileOf("9D"));
        Assert.True(second.Card("9D").isOpen);
    }

    private static GameScene MoveSevenOfHearts(Table table)
    {
        table.FinishDeal();
        GameScene game = table.Lay("c0:-9D,7H c1:-2C,8S c2:-TC,6S s:-3C,-4C,-5C,-6C draw1");
        table.DragOnto("7H", "8S");
        table.Settle();
        Assert.Equal("c1", table.PileOf("7H"));
        return game;
    }
}

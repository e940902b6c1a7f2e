using System.Linq;
using Klondike.Game;
using Klondike.Tests.Support;
using Xunit;

namespace Klondike.Tests.Game;

public class NewDealTests
{
    [Fact]
    public void DealLeavesSevenColumnsWithTheirTopsUpAndTwentyFourInTheStock()
    {
        using Table table = Table.Start();
        table.FinishDeal();
        GameScene game = table.Scene;

        int acesUp = game.stacks.Sum(s => s.Count);
        Assert.Equal(28 - acesUp, game.slots.Sum(s => s.Count));
        Assert.Equal(24, game.deck.Count);
        Assert.All(game.deck, c => Assert.False(c.isOpen));
        foreach (var column in game.slots.Where(s => s.Count > 0))
        {
            Assert.True(column[^1].isOpen);
            Assert.All(column.Take(column.Count - 1), c => Assert.False(c.isOpen));
        }

        Assert.Equal(52, table.PiledCards().Distinct().Count());
        Assert.Equal(52, game.allCards.Count);
    }
}

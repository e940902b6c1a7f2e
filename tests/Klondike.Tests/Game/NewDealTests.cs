using System.Linq;
using Klondike.Config;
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

        int acesUp = Enumerable.Range(0, 4).Sum(i => table.Count("f" + i));
        Assert.Equal(28 - acesUp, Enumerable.Range(0, 7).Sum(i => table.Count("c" + i)));
        Assert.Equal(24, table.Count("s"));
        Assert.All(table.Cards("s"), c => Assert.False(c.isOpen));
        foreach (var column in Enumerable.Range(0, 7).Select(i => table.Cards("c" + i)).Where(s => s.Count > 0))
        {
            Assert.True(column[^1].isOpen);
            Assert.All(column.Take(column.Count - 1), c => Assert.False(c.isOpen));
        }

        Assert.Equal(52, table.PiledCards().Distinct().Count());
        Assert.Null(table.BrokenPiles());
    }

    /// <summary>
    /// What happens to a deal before it has saved: a new game asked for counts once more, a start after
    /// leaving deals anew without counting again, and a new layout keeps the deal whole.
    /// </summary>
    [Theory]
    [InlineData("new game", 2, false)]
    [InlineData("leave and start again", 1, false)]
    [InlineData("width change", 1, true)]
    public void ADealCutShortIsCountedOnceUnlessANewGameIsAskedFor(string what, int runs, bool sameDeal)
    {
        using var folder = new TempFolder();
        Table table = Table.Start(dataDirectory: folder.Path);
        try
        {
            GameScene first = table.Scene;
            Assert.True(first.DealRunning);
            switch (what)
            {
                case "new game":
                    Ui.ClickAndSettle(table.Host, "ButtonMenu");
                    Ui.Click(table.Host, "ButtonNewGame");
                    break;
                case "width change":
                    table.Host.FixedScreen.Width = 480;
                    break;
                default:
                    first.Leave();
                    table.Dispose();
                    table = Table.Start(dataDirectory: folder.Path);
                    break;
            }

            Assert.True(table.Host.RunUntil(() => table.Replaced(first), 10));

            // A restored table is there at once; a new deal is still being dealt.
            Assert.Equal(sameDeal, !table.Scene.DealRunning);
            table.FinishDeal();
            Assert.Equal(runs, table.Host.Preferences.GetInt(PrefKeys.RUNS));
            Assert.False(table.Host.Preferences.HasKey(PrefKeys.DEAL_COUNTED));
        }
        finally
        {
            table.Dispose();
        }
    }
}

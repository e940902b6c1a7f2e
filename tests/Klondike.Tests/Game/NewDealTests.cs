using System.Linq;
using System.Numerics;
using Klondike.Config;
using Klondike.Game;
using Klondike.Game.Model;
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
    /// The aces a deal turns up go to the foundations, and the cards under them turn, in the endless
    /// stock's deal only; classic Klondike leaves every card where it was dealt. The same whether the
    /// deal runs to its end or a click lays it out at once, and a start after it restores it as dealt.
    /// </summary>
    [Theory]
    [InlineData(RuleSet.EndlessStock, false, 2)]
    [InlineData(RuleSet.EndlessStock, true, 2)]
    [InlineData(RuleSet.Classic, false, 0)]
    [InlineData(RuleSet.Classic, true, 0)]
    public void OnlyTheEndlessStocksDealSendsTheAcesItTurnsUpHome(RuleSet rules, bool clickedThrough, int acesHome)
    {
        // Two aces turn up in the deal of tick count 12347.
        using var folder = new TempFolder();
        string dealt;
        using (Table table = Table.Start(ticks: 12347, dataDirectory: folder.Path, prefs: rules == RuleSet.Classic ? p => Table.ChooseClassic(p) : null))
        {
            if (clickedThrough)
            {
                Assert.True(table.Host.RunUntil(() => table.Count("c6") == 3, 3000));
                table.Host.Tap(new Vector3(0f, -3.5f, 0f));
                Assert.False(table.Scene.DealRunning);
            }

            table.FinishDeal();
            dealt = table.Position();
            Assert.Equal(acesHome, Enumerable.Range(0, 4).Sum(i => table.Count("f" + i)));
            Assert.Equal(28 - acesHome, Enumerable.Range(0, 7).Sum(i => table.Count("c" + i)));
            foreach (var column in Enumerable.Range(0, 7).Select(i => table.Cards("c" + i)).Where(s => s.Count > 0))
            {
                Assert.True(column[^1].isOpen);
                Assert.All(column.Take(column.Count - 1), c => Assert.False(c.isOpen));
            }

            if (rules == RuleSet.Classic)
            {
                Assert.All(Enumerable.Range(0, 7), i => Assert.Equal(i + 1, table.Count("c" + i)));
                Assert.Contains(Enumerable.Range(0, 7), i => table.Top("c" + i).Value.Number == PlayingCard.ACE);
            }

            Assert.Null(table.BrokenPiles());
            Assert.Null(table.SavedDiffers());
            table.Scene.Leave();
        }

        using Table restarted = Table.Start(ticks: 12347, dataDirectory: folder.Path);
        Assert.False(restarted.Scene.DealRunning);
        Assert.Equal(Columns(dealt), Columns(restarted.Position()));
    }

    /// <summary>The foundations and columns of a position: the stock of an endless game is shuffled anew by every start.</summary>
    private static string Columns(string position) => position[position.IndexOf(" f0:", System.StringComparison.Ordinal)..];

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

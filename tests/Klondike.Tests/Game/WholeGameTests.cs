using Klondike.Config;
using Klondike.Tests.Support;
using Xunit;

namespace Klondike.Tests.Game;

public class WholeGameTests
{
    // The last thirteen cards: one in the stock, runs to take apart, two face-down cards to uncover.
    private const string Endgame =
        "draw1 off f0:AC-TC f1:AS-TS f2:AD-TD f3:AH-9H s:-TH c0:-JH,KC,QD c1:JC c2:KD,QS,JD c3:JS c4:-QH,KS c5:KH,QC";

    [Fact]
    public void AGamePlayedThroughThePointerToTheEndIsWonCountedAndStopsTheTable()
    {
        using Table table = Table.Start();
        table.Lay(Endgame);
        Assert.Null(table.BrokenPiles());

        void Then()
        {
            table.Settle();
            table.Host.Advance(0.4f);
        }

        void ToFoundation(string card, int foundation)
        {
            table.DragCard(table.Card(card), table.Place("f" + foundation.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            Then();
            Assert.Equal("f" + foundation.ToString(System.Globalization.CultureInfo.InvariantCulture), table.PileOf(card));
        }

        void ToEmptyColumn(string card, int column)
        {
            table.DragCard(table.Card(card), table.Place("c" + column.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            Then();
            Assert.Equal("c" + column.ToString(System.Globalization.CultureInfo.InvariantCulture), table.PileOf(card));
        }

        void DoubleTap(string card, string expected)
        {
            table.DoubleTap(table.Card(card).prefab!.Position);
            Then();
            Assert.Equal(expected, table.PileOf(card));
        }

        table.TapStock();
        Then();
        Assert.True(table.Card("TH").isOpen);
        ToFoundation("TH", 3);
        ToFoundation("JC", 0);
        ToFoundation("JS", 1);
        ToFoundation("JD", 2);
        ToEmptyColumn("KC", 1);
        Assert.True(table.Card("JH").isOpen);
        DoubleTap("JH", "f3");
        ToFoundation("QD", 2);
        ToFoundation("QC", 0);
        ToFoundation("QS", 1);
        ToEmptyColumn("KS", 3);
        DoubleTap("QH", "f3");
        ToFoundation("KC", 0);
        DoubleTap("KD", "f2");
        ToFoundation("KS", 1);
        Assert.False(table.GameOverShown);

        float clockAtLastMove = table.GameTime;
        DoubleTap("KH", "f3");
        table.Host.RunUntil(() => table.GameOverShown);

        Assert.All(new[] { "f0", "f1", "f2", "f3" }, f => Assert.Equal(13, table.Count(f)));
        Assert.Equal(1, table.Host.Preferences.GetInt(PrefKeys.SUCCESSFUL));
        // The clock stopped at the win: the best time is the time the game took, as the clock shows it.
        float best = table.Host.Preferences.GetFloat(PrefKeys.BEST_TIME);
        Assert.True(best >= clockAtLastMove);
        Assert.Equal(table.GameTime, best);
        Assert.Contains("=== Finish", table.Log);

        // The table stops: no clock, no moves.
        float clock = table.GameTime;
        string before = table.Snapshot();
        table.DragCard(table.Card("KH"), table.Place("c0"));
        table.DoubleTap(table.Card("KS").prefab!.Position);
        table.Host.Advance(2f);
        Assert.Equal(clock, table.GameTime);
        Assert.Equal(before, table.Snapshot());
        Assert.Null(table.BrokenPiles());
    }
}

using System;
using System.IO;
using System.Linq;
using Klondike.Config;
using Klondike.Game;
using Klondike.Game.Model;
using Klondike.Saving;
using Klondike.Tests.Support;
using Xunit;

namespace Klondike.Tests.Saving;

/// <summary>
/// A classic game in progress (draw three, three passes, one recycle, turns and moves that turned
/// cards up) as the game wrote it before the table's model owned the piles: it must come back
/// exactly, and its undo history must lead back to its deal.
/// </summary>
public sealed class PinnedClassicGameTests : IDisposable
{
    private const string Restored =
        "deck:-QS,-7H,-8S,-7C,-2C,-8H,6H,3D,5S,AS,5H,3S,TS,8C,KC,9S,KH,AD,4S stack0: stack1: stack2: stack3: "
        + "slot0:KS,QD slot1:KD,QC,JH slot2:-7S,-4D,6D,5C,4H,3C,2H slot3:-JC,-TC,JD slot4:-9H,-TD,-JS,6S,5D,4C,3H "
        + "slot5:-9D,-AH,-AC,-6C,-2S,TH,9C,8D slot6:-QH,-7D,2D";

    private const string Dealt =
        "deck:-QS,-7H,-8S,-7C,-2C,-8H,-JH,-4S,-AD,-5C,-KH,-3H,-9S,-KC,-8C,-QD,-TS,-3S,-5H,-AS,-5S,-3C,-3D,-6H stack0: stack1: stack2: stack3: "
        + "slot0:5D slot1:-4H,QC slot2:-7S,-4D,6D slot3:-JC,-TC,-JD,2H slot4:-9H,-TD,-JS,-6S,KS slot5:-9D,-AH,-AC,-6C,-2S,TH "
        + "slot6:-QH,-7D,-2D,-8D,-4C,-KD,9C";

    private const int Steps = 29;

    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    // The twelve piles as drawn, named as the saved game names them.
    private static string Piles(Table table) =>
        string.Join(" ", Storage.PILE_NAMES.Select((name, p) => name + ":" + table.Drawn(Pile.FromNumber(p).ToString())));

    private Table Restore(string? written = null, string? spoilt = null)
    {
        string text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Saving", "Golden", "ClassicInProgress.xml"));
        if (written != null)
        {
            Assert.Contains(written, text, StringComparison.Ordinal);
            text = text.Replace(written, spoilt, StringComparison.Ordinal);
        }

        File.WriteAllText(Path.Combine(folder.Path, Storage.FILE_NAME), text);
        return Table.Start(dataDirectory: folder.Path, prefs: p =>
        {
            Table.ChooseClassic(p, 3);
            p.SetInt(PrefKeys.RESTORE_GAME, 1);
            p.SetFloat(PrefKeys.TIME, 16.2f);
        });
    }

    [Fact]
    public void TheGameComesBackWithItsPilesFacesAndPassUsed()
    {
        using Table table = Restore();
        table.Host.Step(10);
        Assert.DoesNotContain(table.Log, l => l.StartsWith("Saved game not restored", StringComparison.Ordinal));
        Assert.Equal(Restored, Piles(table));
        Assert.Equal(1, table.Recycles);
        Assert.Equal("00:16", table.Clock);
    }

    // Its steps in the form the game wrote them then, spoilt: read as strictly as ever.
    [Theory]
    [InlineData("<step kind=\"recycle\"", "<step kind=\"deal\"", "step 20 has no readable \"kind\"")]
    [InlineData("<step kind=\"recycle\" count=\"21\"", "<step kind=\"recycle\" count=\"9\"", "step 20 is a recycle the table does not show")]
    [InlineData("from=\"c6\" to=\"c5\" count=\"1\" turned=\"true\"", "from=\"c6\" to=\"c5\" count=\"1\" turned=\"yes\"", "names no move")]
    public void AStepThatDoesNotReadOrLeadToItsDealIsALoggedNewDeal(string written, string spoilt, string why)
    {
        using Table table = Restore(written, spoilt);
        string line = Assert.Single(table.Log, l => l.StartsWith("Saved game not restored, dealing a new game: ", StringComparison.Ordinal));
        Assert.Contains(why, line, StringComparison.Ordinal);
    }

    [Fact]
    public void ItsUndoHistoryTakesItBackToItsDealAndNoFurther()
    {
        using Table table = Restore();
        table.Host.Step(10);
        GameScene game = table.Scene;
        for (int k = 0; k < Steps; k++)
        {
            game.Undo();
            table.Settle();
        }

        Assert.Equal(Dealt, Piles(table));
        Assert.Equal(0, table.Recycles);
        game.Undo();
        table.Settle();
        Assert.Equal(Dealt, Piles(table));
    }
}

using System;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Klondike.Config;
using Klondike.Game;
using Klondike.Saving;
using Klondike.Tests.Support;
using Xunit;

namespace Klondike.Tests.Saving;

/// <summary>A saved table no game can reach is never shown: the start says why and deals anew, the statistics kept.</summary>
public sealed class ImpossibleTableTests : IDisposable
{
    private const string NotRestored = "Saved game not restored, dealing a new game: ";

    // A table some moves in, which the game restores as it is; each row spoils it in one way.
    private const string Reachable = "f0:AD,2D f1:AS,2S c0:KH c1:-3C,9H,8S c3:-4C,-5C,-6C,7D c6:-8C,-9C,QH s:-TC,4H,5H,6H";

    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData("c1:-3C,9H,-8S", "column 1 has 8S face down on a face-up card")]
    [InlineData("c1:9H,-3C,8S", "column 1 has 3C face down on a face-up card")]
    [InlineData("c1:-3C,-9H", "column 1 has 2 face-down cards, more than its deal leaves")]
    [InlineData("c2:-3C,-9H", "column 2 has a face-down top card")]
    [InlineData("c0:-3C,KH", "column 0 has 1 face-down cards, more than its deal leaves")]
    [InlineData("c3:-4C,-5C,-6C,-TC,7D", "column 3 has 4 face-down cards, more than its deal leaves")]
    [InlineData("c1:-3C,9H,8H", "column 1 has 8H on 9H")]
    [InlineData("c1:-3C,9H,TS", "column 1 has TS on 9H")]
    [InlineData("c1:-3C,9H,7S", "column 1 has 7S on 9H")]
    [InlineData("f0:AD,3D", "foundation 0 is not built up by suit from the ace: 3D lies at place 1")]
    [InlineData("f0:2D,AD", "foundation 0 is not built up by suit from the ace: 2D lies at place 0")]
    [InlineData("f0:AD,2H", "foundation 0 is not built up by suit from the ace: 2H lies at place 1")]
    [InlineData("f0:2D", "foundation 0 is not built up by suit from the ace: 2D lies at place 0")]
    [InlineData("f0:AD,-2D", "foundation 0 has 2D face down")]
    [InlineData("s:4H,-TC,-5H,-6H", "the stock has 4H face up under 3 cards")]
    public void AnImpossibleLayoutIsALoggedNewDealWithTheStatisticsKept(string change, string why)
    {
        int runs = SaveLaid(Spoiled(change));

        AssertNewDeal(why, runs);
    }

    [Theory]
    [InlineData("isOpen=\"true\"", "isOpen=\"TRUE \"", "no readable \"isOpen\"")]
    [InlineData("isOpen=\"true\"", "isOpen=\"1\"", "no readable \"isOpen\"")]
    [InlineData("number=\"12\"", "number=\"012\"", "no readable \"number\"")]
    [InlineData("so=\"0\"", "so=\"+0\"", "no readable \"so\"")]
    [InlineData("color=\"0\"", "color=\"1\"", "saved as")]
    public void AnAttributeNotWrittenAsTheGameWritesItIsALoggedNewDeal(string written, string spoilt, string why)
    {
        int runs = SaveLaid(Reachable);
        string path = Path.Combine(folder.Path, Storage.FILE_NAME);
        File.WriteAllText(path, new Regex(Regex.Escape(written)).Replace(File.ReadAllText(path), spoilt, 1));

        AssertNewDeal(why, runs);
    }

    [Fact]
    public void AReachableTableComesBackDrawnByEachCardsPlaceWhateverOrdersTheFileGives()
    {
        SaveLaid(Reachable);
        string path = Path.Combine(folder.Path, Storage.FILE_NAME);

        // Backs drawn over faces, if the saved orders were believed.
        File.WriteAllText(path, Regex.Replace(File.ReadAllText(path), "so=\"(\\d+)\"", m => "so=\"" + (90 - int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).ToString(CultureInfo.InvariantCulture) + "\""));

        using Table table = Table.Start(dataDirectory: folder.Path);
        Assert.DoesNotContain(table.Log, l => l.StartsWith(NotRestored, StringComparison.Ordinal));
        Assert.Equal("c1", table.PileOf("8S"));
        for (int i = 0; i < 7; i++)
        {
            var column = table.Cards("c" + i.ToString(CultureInfo.InvariantCulture));
            Assert.Equal(Enumerable.Range(0, column.Count), column.Select(c => c.Renderer!.SortingOrder));
        }

        for (int i = 0; i < 4; i++)
        {
            var foundation = table.Cards("f" + i.ToString(CultureInfo.InvariantCulture));
            Assert.Equal(Enumerable.Range(1, foundation.Count), foundation.Select(c => c.Renderer!.SortingOrder));
        }
    }

    [Fact]
    public void AThreeCardWasteRestoresInOneCardDrawToo()
    {
        SaveLaid(Reachable);

        using Table table = Table.Start(dataDirectory: folder.Path, prefs: p => p.SetInt(PrefKeys.THREE_CARDS, 0));

        Assert.DoesNotContain(table.Log, l => l.StartsWith(NotRestored, StringComparison.Ordinal));
        Assert.Equal("c1", table.PileOf("8S"));
        table.Settle();
        Waste.AssertTurnedOver(table, 1);
    }

    [Fact]
    public void ACardAMoveHasUncoveredIsSavedFaceUpBeforeItsTurnPassComesAndRestores()
    {
        using (Table table = Table.Start(dataDirectory: folder.Path))
        {
            GameScene game = table.Lay("c1:-9C,7H c2:-4D,8S");
            Assert.True(game.DoubleClick(table.Card("7H").prefab!.Position));

            // Saved at once, as an undo of an earlier move or another move's save would, while the nine waits to be turned.
            Assert.False(table.Card("9C").isOpen);
            game.SaveGame();
        }

        using Table next = Table.Start(dataDirectory: folder.Path);
        Assert.DoesNotContain(next.Log, l => l.StartsWith(NotRestored, StringComparison.Ordinal));
        Assert.True(next.Card("9C").isOpen);
        Assert.Equal("9C", next.Drawn("c1"));
    }

    // The reachable table with one pile replaced: the piles the change names lose the cards it moves there.
    private static string Spoiled(string change)
    {
        string[] changed = change.Split(' ');
        var piles = Reachable.Split(' ').ToDictionary(p => p[..p.IndexOf(':', StringComparison.Ordinal)]);
        foreach (string pile in changed)
        {
            piles[pile[..pile.IndexOf(':', StringComparison.Ordinal)]] = pile;
        }

        // A card the change takes from another pile leaves that pile.
        string[] moved = changed.SelectMany(p => p[(p.IndexOf(':', StringComparison.Ordinal) + 1)..].Split(',')).Select(n => n.TrimStart('-')).ToArray();
        foreach (string name in piles.Keys.ToArray().Where(k => !changed.Any(c => c.StartsWith(k + ":", StringComparison.Ordinal))))
        {
            string pile = piles[name];
            string[] cards = pile[(pile.IndexOf(':', StringComparison.Ordinal) + 1)..].Split(',').Where(n => !moved.Contains(n.TrimStart('-'))).ToArray();
            piles[name] = cards.Length == 0 ? string.Empty : name + ":" + string.Join(",", cards);
        }

        return string.Join(" ", piles.Values.Where(p => p.Length > 0));
    }

    /// <summary>Saves the position as the game would, with some statistics; gives the games counted so far.</summary>
    private int SaveLaid(string position)
    {
        using Table table = Table.Start(dataDirectory: folder.Path);
        GameScene game = table.Lay(position);
        Assert.True(game.SaveGame().Wait());

        // The file holds every card with the face it was laid with, even a face-down column top the game would save as about to turn.
        string path = Storage.PathOf(table.Host);
        XDocument file = XDocument.Load(path);
        for (int k = 0; k < Storage.PILE_NAMES.Count; k++)
        {
            XElement pile = file.Root!.Element(Storage.PILE_NAMES[k])!;
            foreach ((XElement card, GameScene.Card laid) in pile.Elements("card").Zip(table.Cards(Klondike.Game.Model.Pile.FromNumber(k).ToString())))
            {
                card.SetAttributeValue("isOpen", laid.isOpen ? "true" : "false");
            }
        }

        file.Save(path);
        table.Host.Preferences.SetInt(PrefKeys.SUCCESSFUL, 4);
        table.Host.Preferences.SetFloat(PrefKeys.BEST_TIME, 321f);
        table.Host.Preferences.Save();
        return table.Host.Preferences.GetInt(PrefKeys.RUNS, 0);
    }

    private void AssertNewDeal(string why, int runsBefore)
    {
        using (Table table = Table.Start(dataDirectory: folder.Path))
        {
            Assert.Equal(runsBefore + 1, table.Host.Preferences.GetInt(PrefKeys.RUNS, 0));
            string line = Assert.Single(table.Log, l => l.StartsWith(NotRestored, StringComparison.Ordinal));
            Assert.Contains(why, line, StringComparison.Ordinal);

            table.FinishDeal();
            Assert.Equal(24, table.Count("s"));
            Assert.Equal(52, table.PiledCards().Distinct().Count());
            Assert.Equal(4, table.Host.Preferences.GetInt(PrefKeys.SUCCESSFUL, 0));
            Assert.Equal(321f, table.Host.Preferences.GetFloat(PrefKeys.BEST_TIME, 0f));
            Assert.Null(table.SavedDiffers());
        }

        // The new deal was saved whole and is what the next start restores.
        using Table next = Table.Start(dataDirectory: folder.Path);
        Assert.DoesNotContain(next.Log, l => l.StartsWith(NotRestored, StringComparison.Ordinal));
        Assert.Equal(runsBefore + 1, next.Host.Preferences.GetInt(PrefKeys.RUNS, 0));
    }
}

using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Klondike.Config;
using Klondike.Game;
using Klondike.Game.Model;
using Klondike.Engine.Hosting;
using Klondike.Tests.Support;
using Xunit;
using Card = Klondike.Game.GameScene.Card;

namespace Klondike.Tests.Saving;

/// <summary>A table saved, the host ended, and a new host started on the same data directory.</summary>
public sealed class RestoreTests : IDisposable
{
    private const float Tolerance = 1e-5f;

    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void MidGameTableComesBackPileByPileWithItsGapsClockAndNoUndo()
    {
        string[] saved;
        float savedTime;
        using (Table first = Table.Start(dataDirectory: folder.Path))
        {
            first.FinishDeal();
            GameScene game = first.Scene;
            ShapeMidGame(first);
            first.Host.Advance(17.75f);

            // Paused, so the clock stands at the value the save is to record.
            first.Commands.PauseGame();

            // The opening pass ends with the save, like after any move.
            game.StartTask(game.OpenCards(0f));
            Assert.True(first.Host.RunUntil(() => first.Host.Tasks.RunningCount == 0, 600));
            saved = Piles(first);
            savedTime = first.Host.Preferences.GetFloat(PrefKeys.TIME, -1f);
            Assert.InRange(savedTime, 17.5f, 18f);
            Assert.Equal(first.GameTime, savedTime);
            Assert.Equal("00:17", first.Clock);
            Assert.Equal("-3C,9H,8S", first.Drawn("c1"));
            Assert.Equal("AD,2D", first.Drawn("f0"));
            Assert.EndsWith(",6H", first.Drawn("s"), StringComparison.Ordinal);
        }

        using Table second = Table.Start(dataDirectory: folder.Path);

        Assert.DoesNotContain(second.Log, l => l.StartsWith("Saved game not restored", StringComparison.Ordinal) || l.StartsWith("Exception in", StringComparison.Ordinal));
        // The clock goes on from the saved value; the restored table has run its first frame since.
        Assert.InRange(second.GameTime, savedTime, savedTime + 2f * HeadlessHost.FRAME_STEP + 1e-4f);
        Assert.Equal("00:17", second.Clock);
        Assert.Empty(second.Steps);
        Assert.Null(second.BrokenPiles());
        Assert.Equal(second.Listed.Select(c => c.Renderer!.SortingOrder).OrderByDescending(o => o), second.Listed.Select(c => c.Renderer!.SortingOrder));

        // The stock comes back face down and is turned over once at once.
        IReadOnlyList<Card> deck = second.Cards("s");
        Assert.All(deck.Take(deck.Count - 3), c => Assert.False(c.isOpen));
        Assert.Equal(Enumerable.Range(0, deck.Count), deck.Select(c => c.Renderer!.SortingOrder));

        string[] restored = Piles(second);
        for (int i = 0; i < 7; i++)
        {
            Assert.Equal(saved[5 + i], restored[5 + i]);
            AssertColumnLaidOut(second, i);
        }

        for (int i = 0; i < 4; i++)
        {
            string foundation = "f" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(saved[1 + i], restored[1 + i]);
            Assert.All(second.Cards(foundation), c => AssertAt(second.Place(foundation), c));
        }

        AssertDrawnByPlace(second);

        Assert.True(second.Host.RunUntil(() => second.Host.Tasks.RunningCount == 0, 600));
        Assert.Equal(Names(saved[0]), Names(Piles(second)[0]));
        AssertStockLaidOut(second);
    }

    // A store that is gone, or whose clock does not read: the saved game's own clock goes on.
    [Theory]
    [InlineData(null)]
    [InlineData("{\"int\":{\"RestoreGame\":\"1\"},\"float\":{\"Time\":\"-3\"},\"text\":{}}")]
    public void AGameWhoseStoreLostItsClockGoesOnFromTheClockInItsFile(string? store)
    {
        using (Table first = Table.Start(dataDirectory: folder.Path))
        {
            first.FinishDeal();
            Assert.True(first.Scene.SaveGame().Wait());
        }

        string path = System.IO.Path.Combine(folder.Path, Klondike.Saving.Storage.FILE_NAME);
        string text = System.IO.File.ReadAllText(path);
        System.IO.File.WriteAllText(path, System.Text.RegularExpressions.Regex.Replace(text, "^<cards time=\"[^\"]*\"", "<cards time=\"141.0\""));
        string preferences = System.IO.Path.Combine(folder.Path, "preferences.json");
        System.IO.File.Delete(preferences);
        if (store != null)
        {
            System.IO.File.WriteAllText(preferences, store);
        }

        using Table second = Table.Start(dataDirectory: folder.Path);
        Assert.DoesNotContain(second.Log, l => l.StartsWith("Saved game not restored", StringComparison.Ordinal));
        Assert.Equal("02:21", second.Clock);
        Assert.InRange(second.GameTime, 141f, 141f + 2f * HeadlessHost.FRAME_STEP + 1e-4f);
    }

    [Fact]
    public void WidthChangeSavesAndReloadsTheSameCardsLaidOutForPortrait()
    {
        using Table table = Table.Start(1280, 720, dataDirectory: folder.Path);
        table.FinishDeal();
        GameScene landscape = table.Scene;
        string[] before = Piles(table);
        float landscapeCard = table.CardSize.X;

        table.Host.FixedScreen.Width = 480;
        table.Host.Step();
        landscape.OrientationChange();
        Assert.True(table.Host.RunUntil(() => table.Replaced(landscape), 10));

        Assert.True(table.StaysLaidOut(), "the table was laid out again after the new width");
        Assert.Equal((10f * 480f / 720f - 8f * 0.04f) / 7f * 1.4f, table.CardSize.Y, Tolerance);
        Assert.NotEqual(landscapeCard, table.CardSize.X, Tolerance);
        Assert.Single(table.Host.Scene.Objects, o => o.Name == "Cards");
        string[] after = Piles(table);
        Vector3 scale = table.Host.Scene.Find("Slot0")!.LocalScale;
        for (int i = 0; i < 7; i++)
        {
            Assert.Equal(before[5 + i], after[5 + i]);
            AssertColumnLaidOut(table, i);
            Assert.All(table.Cards("c" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)), c => Assert.Equal(scale, c.prefab!.LocalScale));
        }

        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(before[1 + i], after[1 + i]);
        }

        AssertDrawnByPlace(table);

        Assert.True(table.Host.RunUntil(() => table.Host.Tasks.RunningCount == 0, 600));
        Assert.Equal(Names(before[0]), Names(Piles(table)[0]));
        AssertStockLaidOut(table);
    }

    /// <summary>A table some moves into a game: the waste shown, two foundations begun, columns with runs over face-down cards.</summary>
    private static void ShapeMidGame(Table table) =>
        table.Lay("f0:AD,2D f1:AS,2S c0:KH c1:-3C,9H,8S c3:-4C,-5C,-6C,7D c6:-8C,-9C,QH s:-TC,4H,5H,6H");

    private static void AssertStockLaidOut(Table table) => Waste.AssertTurnedOver(table, Math.Min(3, table.Count("s")));

    // Each card of the column a step below the one under it, a longer step under a face-up card.
    private static void AssertColumnLaidOut(Table table, int i)
    {
        string column = "c" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Vector3 at = table.Place(column);
        foreach (Card card in table.Cards(column))
        {
            AssertAt(at, card);
            at += table.StepBelow(card.isOpen);
        }
    }

    private static void AssertAt(Vector3 expected, Card card)
    {
        Vector3 actual = card.prefab!.Position;
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{card} at {actual}, expected {expected}");
    }

    // The twelve piles as drawn, stock first: each card by its name and the face it shows.
    private static string[] Piles(Table table) =>
        Enumerable.Range(0, Pile.COUNT).Select(p => table.Drawn(Pile.FromNumber(p).ToString())).ToArray();

    // A pile's cards by name alone, in name order: the stock is reshuffled and turned by every restore.
    private static IEnumerable<string> Names(string pile) =>
        pile.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(c => c.TrimStart('-')).Order(StringComparer.Ordinal);

    // The drawing order comes from each card's place in its pile, whatever order the cards had when saved.
    private static void AssertDrawnByPlace(Table table)
    {
        for (int i = 0; i < 7; i++)
        {
            IReadOnlyList<Card> column = table.Cards("c" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Assert.Equal(Enumerable.Range(0, column.Count), column.Select(c => c.Renderer!.SortingOrder));
        }

        for (int i = 0; i < 4; i++)
        {
            IReadOnlyList<Card> foundation = table.Cards("f" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Assert.Equal(Enumerable.Range(1, foundation.Count), foundation.Select(c => c.Renderer!.SortingOrder));
        }
    }
}

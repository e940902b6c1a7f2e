using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Klondike.Config;
using Klondike.Game;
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
        List<Snapshot>[] saved;
        float savedTime;
        using (Table first = Table.Start(dataDirectory: folder.Path))
        {
            first.FinishDeal();
            GameScene game = first.Scene;
            ShapeMidGame(first);
            // Paused, so the clock stands at the value the save is to record.
            game.pause = true;
            game.time = 217.75f;

            // The opening pass ends with the save, like after any move.
            game.StartTask(game.OpenCards(0f));
            Assert.True(first.Host.RunUntil(() => first.Host.Tasks.RunningCount == 0, 600));
            saved = Piles(game);
            savedTime = first.Host.Preferences.GetFloat(PrefKeys.TIME, -1f);
            Assert.Equal(217.75f, savedTime);
            Assert.Contains(game.slots, s => s.Count > 1 && s[^1].isOpen && s[^2].isOpen && !s[0].isOpen);
            Assert.Contains(game.stacks, s => s.Count >= 2);
            Assert.True(game.deck[^1].isOpen);
        }

        using Table second = Table.Start(dataDirectory: folder.Path);
        GameScene restored = second.Scene;

        Assert.DoesNotContain(second.Log, l => l.StartsWith("Saved game not restored", StringComparison.Ordinal) || l.StartsWith("Exception in", StringComparison.Ordinal));
        // The clock goes on from the saved value; the restored table has run its first frame since.
        Assert.InRange(restored.time, savedTime, savedTime + 2f * HeadlessHost.FRAME_STEP + 1e-4f);
        Assert.Equal(0f, restored.waitStartTime);
        Assert.Empty(restored.undoCommands);
        Assert.Equal(52, restored.allCards.Distinct().Count());
        Assert.Equal(restored.allCards.Select(c => c.Renderer!.SortingOrder).OrderByDescending(o => o), restored.allCards.Select(c => c.Renderer!.SortingOrder));

        // The stock comes back face down and is turned over once at once.
        Assert.All(restored.deck.Take(restored.deck.Count - 3), c => Assert.False(c.isOpen));
        Assert.Equal(Enumerable.Range(0, restored.deck.Count), restored.deck.Select(c => c.Renderer!.SortingOrder));

        for (int i = 0; i < 7; i++)
        {
            Assert.Equal(saved[5 + i], Snap(restored.slots[i]));
            float y = 0f;
            foreach (Card card in restored.slots[i])
            {
                AssertAt(restored.slotsContainers[i].Position + new Vector3(0f, y, 0f), card);
                y += card.isOpen ? -0.22f : -0.15f;
            }
        }

        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(saved[1 + i], Snap(restored.stacks[i]));
            Assert.All(restored.stacks[i], c => AssertAt(restored.stacksContainers[i].Position, c));
        }

        AssertDrawnByPlace(restored);

        Assert.True(second.Host.RunUntil(() => second.Host.Tasks.RunningCount == 0, 600));
        Assert.Equal(saved[0].Select(s => s.Name).OrderBy(n => n), restored.deck.Select(c => c.normalSpriteName).OrderBy(n => n));
        AssertStockLaidOut(restored);
    }

    [Fact]
    public void WidthChangeSavesAndReloadsTheSameCardsLaidOutForPortrait()
    {
        using Table table = Table.Start(1280, 720, dataDirectory: folder.Path);
        table.FinishDeal();
        GameScene landscape = table.Scene;
        List<Snapshot>[] before = Piles(landscape);
        float landscapeCard = landscape.cardWidth;

        table.Host.FixedScreen.Width = 480;
        table.Host.Step();
        landscape.OrientationChange();
        Assert.True(table.Host.RunUntil(() => table.Scene != landscape && table.Scene.allCards.Count == 52, 10));

        GameScene portrait = table.Scene;
        Assert.Equal(480f, portrait.screenLaunchWidth);
        Assert.Equal(10f / 10.01f, portrait.cardHeight, Tolerance);
        Assert.NotEqual(landscapeCard, portrait.cardWidth, Tolerance);
        Assert.Single(table.Host.Scene.Objects, o => o.Name == "Cards");
        for (int i = 0; i < 7; i++)
        {
            Assert.Equal(before[5 + i], Snap(portrait.slots[i]));
            float y = 0f;
            foreach (Card card in portrait.slots[i])
            {
                AssertAt(portrait.slotsContainers[i].Position + new Vector3(0f, y, 0f), card);
                Assert.Equal(portrait.cardScale, card.prefab!.LocalScale);
                y += card.isOpen ? portrait.openedCardsOffsetY : portrait.closedCardsOffsetY;
            }
        }

        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(before[1 + i], Snap(portrait.stacks[i]));
        }

        AssertDrawnByPlace(portrait);

        Assert.True(table.Host.RunUntil(() => table.Host.Tasks.RunningCount == 0, 600));
        Assert.Equal(before[0].Select(s => s.Name).OrderBy(n => n), portrait.deck.Select(c => c.normalSpriteName).OrderBy(n => n));
        AssertStockLaidOut(portrait);
    }

    /// <summary>A table some moves into a game: the waste shown, two foundations begun, columns with runs over face-down cards.</summary>
    private static void ShapeMidGame(Table table) =>
        table.Lay("f0:AD,2D f1:AS,2S c0:KH c1:-3C,9H,8S c3:-4C,-5C,-6C,7D c6:-8C,-9C,QH s:-TC,4H,5H,6H");

    private static void AssertStockLaidOut(GameScene game) => Waste.AssertTurnedOver(game, Math.Min(3, game.deck.Count));

    private static void AssertAt(Vector3 expected, Card card)
    {
        Vector3 actual = card.prefab!.Position;
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{card} at {actual}, expected {expected}");
    }

    private static List<Snapshot>[] Piles(GameScene game)
    {
        var piles = new List<Snapshot>[12];
        piles[0] = Snap(game.deck);
        for (int i = 0; i < 4; i++)
        {
            piles[1 + i] = Snap(game.stacks[i]);
        }

        for (int i = 0; i < 7; i++)
        {
            piles[5 + i] = Snap(game.slots[i]);
        }

        return piles;
    }

    private static List<Snapshot> Snap(IReadOnlyList<Card> pile) =>
        pile.Select(c => new Snapshot(c.normalSpriteName, c.suit, c.number, c.color, c.isOpen)).ToList();

    private sealed record Snapshot(string Name, int Suit, int Number, int Color, bool IsOpen);

    // The drawing order comes from each card's place in its pile, whatever order the cards had when saved.
    private static void AssertDrawnByPlace(GameScene game)
    {
        for (int i = 0; i < 7; i++)
        {
            Assert.Equal(Enumerable.Range(0, game.slots[i].Count), game.slots[i].Select(c => c.Renderer!.SortingOrder));
        }

        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(Enumerable.Range(1, game.stacks[i].Count), game.stacks[i].Select(c => c.Renderer!.SortingOrder));
        }
    }
}

using System;
using System.Linq;
using System.Numerics;
using Klondike.Game;
using Klondike.Platform.Scenes;
using Klondike.Tests.Support;
using Xunit;
using Card = Klondike.Game.GameScene.Card;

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
            untouched = reference.Scene.deck.Select(c => c.ToString()).ToArray();
        }

        using Table table = Table.Start(dataDirectory: folder.Path);
        GameScene game = table.Scene;
        Assert.True(game.TurnOverRunning);
        table.Host.Tap(game.deckContainer.Position);
        table.Settle();

        // Two turn-overs at once left shown cards face up inside the stock and a second fan on the waste.
        float w = game.deckContainer.GetRequiredComponent<BoxCollider2D>().Size.X;
        int first = game.deck.Count - 3;
        for (int j = 0; j < game.deck.Count; j++)
        {
            Card card = game.deck[j];
            Vector3 place = j < first
                ? game.deckContainer.Position + GameScene.StockStep * j
                : game.deckContainer.Position + new Vector3(game.cardWidth * 0.25f * (j - first) + w * game.cardWidth * 0.9f, 0f, 0f);
            Assert.True(j >= first == card.isOpen, $"card {j} of {game.deck.Count} ({card}) is {(card.isOpen ? "up" : "down")}");
            Assert.Equal(j, card.Renderer!.SortingOrder);
            Assert.True(Vector3.Distance(place, card.prefab!.Position) < 1e-4f, $"card {j} ({card}) at {card.prefab.Position}, not {place}");
        }

        Assert.Equal(untouched, game.deck.Select(c => c.ToString()));
    }
}

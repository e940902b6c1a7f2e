using System.Numerics;
using Klondike.Game;
using Klondike.Engine.Scenes;
using Xunit;

namespace Klondike.Tests.Support;

/// <summary>The stock and its shown cards as a turn-over lays them out.</summary>
public static class Waste
{
    /// <summary>Where shown card <paramref name="i"/> lies, counted from 0 in list order: fanned to the right of the stock.</summary>
    public static Vector3 Place(GameScene game, int i)
    {
        float w = game.deckContainer.GetRequiredComponent<BoxCollider2D>().Size.X;
        return game.deckContainer.Position + new Vector3(game.cardWidth * 0.25f * i + w * game.cardWidth * 0.9f, 0f, 0f);
    }

    /// <summary>The stock stacked from its place with orders 0 up, the last <paramref name="shown"/> cards face up in a fan to its right.</summary>
    public static void AssertTurnedOver(GameScene game, int shown)
    {
        int first = game.deck.Count - shown;
        for (int j = 0; j < game.deck.Count; j++)
        {
            GameScene.Card card = game.deck[j];
            Vector3 place = j < first ? game.deckContainer.Position + GameScene.StockStep * j : Place(game, j - first);
            Assert.True(j >= first == card.isOpen, $"card {j} of {game.deck.Count} ({card}) is {(card.isOpen ? "up" : "down")}");
            Assert.Equal(j, card.Renderer!.SortingOrder);
            Assert.True(Vector3.Distance(place, card.prefab!.Position) < 1e-4f, $"card {j} ({card}) at {card.prefab.Position}, not {place}");
        }
    }
}

using System.Numerics;
using Klondike.Game;
using Klondike.Engine.Scenes;
using Xunit;

namespace Klondike.Tests.Support;

/// <summary>The stock and its shown cards as a turn-over lays them out.</summary>
public static class Waste
{
    /// <summary>Each card of the stock lies this much up and to the left of the one under it.</summary>
    public static readonly Vector3 StockOffset = new(-0.002f, 0.002f, 0f);

    /// <summary>Where shown card <paramref name="i"/> lies, counted from 0 in list order: fanned to the right of the stock.</summary>
    public static Vector3 Place(Table table, int i)
    {
        float w = table.Host.Scene.Find("Deck")!.GetRequiredComponent<BoxCollider2D>().Size.X;
        float card = table.CardSize.X;
        return table.Place("s") + new Vector3(card * 0.25f * i + w * card * 0.9f, 0f, 0f);
    }

    /// <summary>The stock stacked from its place with orders 0 up, the last <paramref name="shown"/> cards face up in a fan to its right.</summary>
    public static void AssertTurnedOver(Table table, int shown)
    {
        var deck = table.Cards("s");
        int first = deck.Count - shown;
        for (int j = 0; j < deck.Count; j++)
        {
            GameScene.Card card = deck[j];
            Vector3 place = j < first ? table.Place("s") + StockOffset * j : Place(table, j - first);
            Assert.True(j >= first == card.isOpen, $"card {j} of {deck.Count} ({card}) is {(card.isOpen ? "up" : "down")}");
            Assert.Equal(j, card.Renderer!.SortingOrder);
            Assert.True(Vector3.Distance(place, card.prefab!.Position) < 1e-4f, $"card {j} ({card}) at {card.prefab.Position}, not {place}");
        }
    }
}

using System.Collections.Generic;
using System.Numerics;
using Klondike.Platform;

namespace Klondike.Game;

public sealed partial class GameScene
{
    /// <summary>Turns over the stock: the shown cards go back under it, it is reshuffled and the last one or three are shown.</summary>
    internal IEnumerator<Wait?> DeckCardsShow()
    {
        int n = threecards ? 3 : 1;
        if (deck.Count < n)
        {
            n = deck.Count;
        }

        List<Card> shown = deck.GetRange(deck.Count - n, n);
        foreach (Card card in shown)
        {
            if (!card.isOpen)
            {
                continue;
            }

            card.Renderer!.SortingOrder = 0;
            yield return Wait.For(StartTask(MoveTo(card.prefab!, deckContainer.Position, 0.05f, 0)));
            card.Close();
            deck.Remove(card);
            deck.Insert(0, card);
        }

        shown.Clear();
        Shuffle(deck);
        for (int j = 0; j < deck.Count; j++)
        {
            deck[j].Renderer!.SortingOrder = j;
            deck[j].prefab!.Position = deckContainer.Position + StockStep * j;
        }

        shown = deck.GetRange(deck.Count - n, n);
        float w = deckContainer.GetRequiredComponent<BoxCollider2D>().Size.X;
        for (int i = 0; i < shown.Count; i++)
        {
            Card card = shown[i];
            Vector3 target = deckContainer.Position + new Vector3(cardWidth * 0.25f * i + w * cardWidth * 0.9f, 0f, 0f);
            yield return Wait.For(StartTask(MoveTo(card.prefab!, target, 0.002f, card.Renderer!.SortingOrder)));
            card.Open();
        }
    }
}

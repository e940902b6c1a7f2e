using System.Collections.Generic;
using System.Numerics;
using Klondike.Engine.Scenes;
using Klondike.Engine.Tasks;

namespace Klondike.Game;

public sealed partial class GameScene
{
    internal const float ReturnToStockDuration = 0.05f;
    internal const float ShowDuration = 0.002f;

    /// <summary>The running turn-over of the stock, if any.</summary>
    private FrameTask? turnOver;

    /// <summary>True while the stock is being turned over; the waste is not to be touched meanwhile.</summary>
    internal bool TurnOverRunning => turnOver != null && !turnOver.IsDone;

    /// <summary>True when a press at the point was a tap on the stock and has been handled.</summary>
    internal bool TouchOnDeck(Vector2 position)
    {
        if (deck.Count == 0 || !deckContainer.GetRequiredComponent<BoxCollider2D>().OverlapPoint(new Vector3(position, 0f)))
        {
            return false;
        }

        // Two turn-overs at once would shuffle cards that are still on their way, and one during the deal
        // would show cards the deal is about to lay out: the tap is taken and dropped.
        if (TurnOverRunning || DealRunning || Finishing)
        {
            return true;
        }

        if (Classic)
        {
            ClassicStockTap();
            return true;
        }

        turnOver = StartTask(DeckCardsShow());

        // The last move took the top waste card, whose old place the reshuffle does away with.
        if (undoCommands.Count > 0 && undoCommands[0].fromList == deck)
        {
            undoCommands.Clear();
        }

        return true;
    }

    /// <summary>Puts the shown cards back under the stock, reshuffles it all and shows the last one or three.</summary>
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

            // A waste card still flying back from a refused drop is taken over by this glide.
            StopGlide(card);
            card.Renderer!.SortingOrder = 0;
            yield return Wait.For(StartTask(MoveTo(card.prefab!, deckContainer.Position, ReturnToStockDuration, 0)));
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
            Vector3 place = deckContainer.Position + new Vector3(cardWidth * 0.25f * i + w * cardWidth * 0.9f, 0f, 0f);
            yield return Wait.For(StartTask(MoveTo(card.prefab!, place, ShowDuration, card.Renderer!.SortingOrder)));
            card.Open();
        }
    }
}

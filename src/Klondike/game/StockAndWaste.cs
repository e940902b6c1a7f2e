using System.Collections.Generic;
using System.Numerics;
using Klondike.Game.Model;
using Klondike.Engine.Scenes;
using Klondike.Engine.Tasks;

namespace Klondike.Game;

public sealed partial class GameScene
{
    /// <summary>A card of a turn, a recycle or a waste fanning out again glides this long to its place.</summary>
    internal const float TurnGlideDuration = 0.08f;

    internal const float ReturnToStockDuration = 0.05f;
    internal const float ShowDuration = 0.002f;

    /// <summary>The running turn-over of the stock, if any.</summary>
    private FrameTask? turnOver;

    /// <summary>True while the stock is being turned over; the waste is not to be touched meanwhile.</summary>
    internal bool TurnOverRunning => turnOver != null && !turnOver.IsDone;

    /// <summary>True when a press at the point was a tap on the stock and has been handled.</summary>
    internal bool TouchOnDeck(Vector2 position) =>
        table.Count(Pile.Stock) > 0 && deckContainer.GetRequiredComponent<BoxCollider2D>().OverlapPoint(new Vector3(position, 0f)) && TapDeck();

    /// <summary>A tap on the stock, by the pointer or a key: true when the stock takes it, which it does while it holds cards, turning now or not.</summary>
    internal bool TapDeck()
    {
        if (table.Count(Pile.Stock) == 0)
        {
            return false;
        }

        // Two turn-overs at once would shuffle cards that are still on their way, and one during the deal
        // would show cards the deal is about to lay out: the tap is taken and dropped.
        if (TurnOverRunning || DealRunning || Finishing)
        {
            return true;
        }

        List<Card> shown = ShownCards();
        if (rules.TapStock(table, DrawCount, Host.Ticks.Milliseconds, out TableStep step))
        {
            ShowStockStep(step, shown);
            ShowStockPlace();
            NoteTouched();
            SaveGame();
        }

        return true;
    }

    /// <summary>Animates a step of the stock the model has made: a reshuffle as the endless stock shows it, a turn or recycle as one glide of the whole stock.</summary>
    private void ShowStockStep(TableStep step, List<Card> shown)
    {
        turnOver = step.Kind == StepKind.Reshuffle
            ? StartTask(DeckCardsShow(shown))
            : StartTask(SettleDeck(TurnGlideDuration));
    }

    /// <summary>Ends a turn-over of the stock under way at once: every card of the stock and the waste at rest, with its face.</summary>
    private void FinishTurnOver()
    {
        if (!TurnOverRunning)
        {
            return;
        }

        turnOver!.Stop();
        LayPile(Pile.Stock, 0f);
    }

    // The face-up cards among the last ones a turn shows, bottom first, as they lie before the tap.
    private List<Card> ShownCards()
    {
        int count = table.Count(Pile.Stock);
        int n = DrawCount < count ? DrawCount : count;
        var shown = new List<Card>(n);
        for (int j = count - n; j < count; j++)
        {
            if (table[Pile.Stock, j].FaceUp)
            {
                shown.Add(CardAt(Pile.Stock, j));
            }
        }

        return shown;
    }

    /// <summary>
    /// Shows a reshuffle the model has made: the cards shown before glide back onto the stock one after
    /// another and turn down, the stock is laid anew in its new order, and its last one or three glide
    /// out to their places and turn up.
    /// </summary>
    internal IEnumerator<Wait?> DeckCardsShow(List<Card> shownBefore)
    {
        // Every glide is recorded on its card, so a show cut short stops them all with it.
        foreach (Card card in shownBefore)
        {
            // A waste card still flying back from a refused drop is taken over by this glide.
            StopGlide(card);
            card.Renderer!.SortingOrder = 0;
            GlideToRest(card, deckContainer.Position, ReturnToStockDuration, 0);
            yield return Wait.For(card.corotine!);
            card.Close();
        }

        int count = table.Count(Pile.Stock);
        for (int j = 0; j < count; j++)
        {
            Card card = CardAt(Pile.Stock, j);
            StopGlide(card);
            card.Close();
            card.Renderer!.SortingOrder = j;
            card.prefab!.Position = layout.StockPlace(j);
        }

        for (int j = table.StockCount(); j < count; j++)
        {
            Card card = CardAt(Pile.Stock, j);
            (Vector3 place, int order) = RestingPlace(Pile.Stock, j);
            GlideToRest(card, place, ShowDuration, order);
            yield return Wait.For(card.corotine!);
            card.Open();
        }
    }
}

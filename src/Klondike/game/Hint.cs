using System.Numerics;
using Klondike.Game.Model;
using Klondike.Engine.Drawing;

namespace Klondike.Game;

public sealed partial class GameScene
{
    /// <summary>
    /// Marks a card that can move and where, or else the part of the stock the rules point to. In
    /// classic play it is the first move of a line the solver finds to win, when it finds one soon
    /// enough; else the rules' own hint.
    /// </summary>
    public void Hint()
    {
        hint1.SetActive(false);
        hint2.SetActive(false);
        DropHintOnTheWay();

        // Half-dealt columns have no moves worth showing yet, and a won table's cascade none at all.
        if (DealRunning || Celebrating)
        {
            return;
        }

        if (Solvable)
        {
            KnowingHint();
            return;
        }

        Show(rules.Hint(table, lastHintedCard?.Value));
    }

    /// <summary>Shows a hint: the card and its place, or the stock card or the empty stock place to click.</summary>
    private void Show(HintMove move)
    {
        if (move.Card is PlayingCard value)
        {
            // A column's top card still gliding to its place is marked where it will rest, under it.
            int top = table.Count(move.Target) - 1;
            (Vector3 target, int order) = move.OntoCard ? RestingPlace(move.Target, top) : (Container(move.Target).Position, TableScene.HintSortingOrder + 1);
            ShowHint(CardOf(value), target, order - 1);
        }
        else if (move.StockCard >= 0)
        {
            MarkStock(deck[move.StockCard]);
        }
        else if (move.StockPlace)
        {
            MarkPlace(deckContainer.Position);
        }
    }

    /// <summary>Frames the card with the cards on it, and the card or place it goes to, at that place's drawing order.</summary>
    private void ShowHint(Card c, Vector3 target, int targetOrder)
    {
        lastHintedCard = c;
        Vector3 at = c.prefab!.Position;
        int n = SelectCards(new Vector2(at.X, at.Y + cardHeight * 0.5f - 0.01f))?.Count ?? 0;

        SpriteRenderer first = hint1.GetRequiredComponent<SpriteRenderer>();
        first.SortingOrder = c.Renderer!.SortingOrder - 1;
        first.Size = new Vector2(TableScene.HintWidthUnits, (cardHeight + columnOpenedStep * (n - 1) + space.Y * 0.5f) / cardScale.Y);
        hint1.Position = at + new Vector3(0f, space.Y / 5f + cardHeight * 0.5f, -1f);

        // The card it goes onto is ringed, not the place below it, and from under it, so the frame never crosses its face.
        SpriteRenderer second = hint2.GetRequiredComponent<SpriteRenderer>();
        second.Size = new Vector2(TableScene.HintWidthUnits, (cardHeight + space.Y * 0.5f) / cardScale.Y);
        second.SortingOrder = targetOrder;
        hint2.Position = target + new Vector3(0f, space.Y * 0.25f + cardHeight * 0.5f, -1f);

        hint1.SetActive(true);
        hint2.SetActive(true);
    }

    /// <summary>Marks a face-down card of the stock as a prompt to turn it.</summary>
    private void MarkStock(Card card) => MarkPlace(card.prefab!.Position);

    /// <summary>Frames a card-sized place: a stock card, or the empty stock place as a prompt to turn the waste over.</summary>
    private void MarkPlace(Vector3 at)
    {
        SpriteRenderer frame = hint2.GetRequiredComponent<SpriteRenderer>();
        frame.SortingOrder = TableScene.HintSortingOrder;
        frame.Size = new Vector2(
            (cardWidth + space.X * 0.5f) / cardScale.X,
            (cardHeight + space.Y * 0.5f) / cardScale.Y);
        hint2.Position = at + new Vector3(0f, cardHeight * 0.5f, -1f);
        hint2.SetActive(true);
    }
}

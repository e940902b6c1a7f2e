using System;
using System.Collections.Generic;
using Klondike.Game.Model;
using Klondike.Engine.Scenes;

namespace Klondike.Game;

public sealed partial class GameScene
{
    /// <summary>Areas closer than this, in square world units, are a tie: a card let go exactly between two piles.</summary>
    private const float OverlapTie = 1e-5f;

    /// <summary>Lays a dropped single card on the foundation it overlaps most, if the rules let it go there.</summary>
    internal bool PutInStack(List<Card> cards)
    {
        if (cards.Count > 1 || !table.TryFind(cards[0].Value, out Pile from, out int index))
        {
            return false;
        }

        // The foundation the card covers most decides, ties going to the first; a refusal is not passed on.
        Card card = cards[0];
        int i = MostOverlapped(card, Pile.FOUNDATIONS, k => from == Pile.Foundation(k) ? null : stacksContainers[k].GetRequiredComponent<BoxCollider2D>().Bounds);
        if (i < 0 || !Rules.MayMove(table, from, index, cards.Count, Pile.Foundation(i)))
        {
            return false;
        }

        MoveSelectedCardsTo(Pile.Foundation(i), cards);
        return true;
    }

    /// <summary>
    /// Lays a dropped group on the column it overlaps most, through that column's top card or, on an
    /// empty column, its place, if the rules let it go there.
    /// </summary>
    internal bool PutInSlot(List<Card> cards)
    {
        Card card = cards[0];
        if (!table.TryFind(card.Value, out Pile from, out int index))
        {
            return false;
        }

        int i = MostOverlapped(card, Pile.COLUMNS, k => from == Pile.Column(k)
            ? null
            : slots[k].Count == 0 ? slotsContainers[k].GetRequiredComponent<BoxCollider2D>().Bounds : slots[k][^1].Collider!.Bounds);
        if (i < 0 || !Rules.MayMove(table, from, index, cards.Count, Pile.Column(i)))
        {
            return false;
        }

        MoveSelectedCardsTo(Pile.Column(i), cards);
        return true;
    }

    /// <summary>
    /// The pile whose drop area the dropped card overlaps most, ties going to the lower index; -1 when
    /// it overlaps none. Touching edges overlap. The pile the card comes from has no area.
    /// </summary>
    private static int MostOverlapped(Card card, int count, Func<int, Bounds?> area)
    {
        Bounds dropped = card.Collider!.Bounds;
        int best = -1;
        float most = 0f;
        for (int k = 0; k < count; k++)
        {
            if (area(k) is not Bounds place || !place.Intersects(dropped))
            {
                continue;
            }

            float shared = place.OverlapArea(dropped);
            if (best < 0 || shared > most + OverlapTie)
            {
                best = k;
                most = shared;
            }
        }

        return best;
    }
}

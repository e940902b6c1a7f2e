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
    internal bool PutInStack(List<Card> cards) => LayOn(StackDrop(cards), cards);

    /// <summary>
    /// Lays a dropped group on the column it overlaps most, through that column's top card or, on an
    /// empty column, its place, if the rules let it go there.
    /// </summary>
    internal bool PutInSlot(List<Card> cards) => LayOn(SlotDrop(cards), cards);

    /// <summary>The pile a group let go where it is now would land on, as a drop judges it: a foundation first, then a column; none when it would fly back.</summary>
    internal Pile? DropTarget(List<Card> cards) => StackDrop(cards) ?? SlotDrop(cards);

    private bool LayOn(Pile? to, List<Card> cards)
    {
        if (to is not Pile pile)
        {
            return false;
        }

        MoveSelectedCardsTo(pile, cards);
        return true;
    }

    // The foundation a single card covers most decides, ties going to the first; a refusal is not passed on.
    private Pile? StackDrop(List<Card> cards)
    {
        if (cards.Count > 1 || !table.TryFind(cards[0].Value, out Pile from, out int index))
        {
            return null;
        }

        int i = MostOverlapped(cards[0], Pile.FOUNDATIONS, k => from == Pile.Foundation(k) ? null : stacksContainers[k].GetRequiredComponent<BoxCollider2D>().Bounds);
        return i >= 0 && Rules.MayMove(table, from, index, cards.Count, Pile.Foundation(i)) ? Pile.Foundation(i) : null;
    }

    // A non-empty column is dropped on through its top card, an empty one on its place.
    private Pile? SlotDrop(List<Card> cards)
    {
        if (!table.TryFind(cards[0].Value, out Pile from, out int index))
        {
            return null;
        }

        int i = MostOverlapped(cards[0], Pile.COLUMNS, k => from == Pile.Column(k)
            ? null
            : slots[k].Count == 0 ? slotsContainers[k].GetRequiredComponent<BoxCollider2D>().Bounds : slots[k][^1].Collider!.Bounds);
        return i >= 0 && Rules.MayMove(table, from, index, cards.Count, Pile.Column(i)) ? Pile.Column(i) : null;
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

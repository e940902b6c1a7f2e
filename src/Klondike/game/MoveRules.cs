using System;
using System.Collections.Generic;
using System.Numerics;
using Klondike.Game.Model;
using Klondike.Engine.Scenes;

namespace Klondike.Game;

public sealed partial class GameScene
{
    /// <summary>World units per second of a card gliding to its new pile.</summary>
    internal const float MoveSpeed = 40f;

    /// <summary>Areas closer than this, in square world units, are a tie: a card let go exactly between two piles.</summary>
    private const float OverlapTie = 1e-5f;

    /// <summary>Lays a dropped single card on the foundation it overlaps most, if the rules let it go there.</summary>
    internal bool PutInStack(List<Card> cards)
    {
        if (cards.Count > 1 || !Table.TryFind(cards[0], out Pile from, out int index))
        {
            return false;
        }

        // The foundation the card covers most decides, ties going to the first; a refusal is not passed on.
        Card card = cards[0];
        int i = MostOverlapped(card, stacks.Count, k => from == Pile.Foundation(k) ? null : stacksContainers[k].GetRequiredComponent<BoxCollider2D>().Bounds);
        if (i < 0 || !Rules.MayMove(Table, from, index, cards.Count, Pile.Foundation(i)))
        {
            return false;
        }

        MoveSelectedCardsTo(Pile.Foundation(i), cards, false);
        return true;
    }

    /// <summary>
    /// Lays a dropped group on the column it overlaps most, through that column's top card or, on an
    /// empty column, its place, if the rules let it go there.
    /// </summary>
    internal bool PutInSlot(List<Card> cards)
    {
        Card card = cards[0];
        if (!Table.TryFind(card, out Pile from, out int index))
        {
            return false;
        }

        int i = MostOverlapped(card, slots.Count, k => from == Pile.Column(k)
            ? null
            : slots[k].Count == 0 ? slotsContainers[k].GetRequiredComponent<BoxCollider2D>().Bounds : slots[k][^1].Collider!.Bounds);
        if (i < 0 || !Rules.MayMove(Table, from, index, cards.Count, Pile.Column(i)))
        {
            return false;
        }

        MoveSelectedCardsTo(Pile.Column(i), cards, false);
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

    /// <summary>
    /// Moves the group onto the pile: lists change at once, the undo history becomes this move, the
    /// cards glide to their places, and the uncovered card is turned and the finish checked after the longest glide.
    /// </summary>
    internal void MoveSelectedCardsTo(List<Card> new_list, List<Card> selected_cards, SceneObject container, Card? lastCardInContainer, bool save_normal)
    {
        undoCommands.Clear();
        int baseOrder = new_list.Count + 1;
        float longest = 0f;
        bool kingRun = selected_cards.Count > 0 && selected_cards[0].number == PlayingCard.KING;
        for (int i = 0; i < selected_cards.Count; i++)
        {
            Card card = selected_cards[i];
            List<Card> from = GetCurrentList(card)!;
            int idx = from.IndexOf(card);
            // A card under it that is half way through a turn counts with the face the turn gives it.
            bool previousClosed = idx < 1 || !from[idx - 1].RestsOpen;

            // Appending first and then removing the first occurrence also serves a card laid on its own pile again.
            new_list.Add(card);
            from.Remove(card);

            // A card caught while still gliding keeps the resting place it was gliding to.
            if (!StopGlide(card) && save_normal)
            {
                card.normalPosition = card.prefab!.Position;
                card.normalSortingOrder = card.Renderer!.SortingOrder;
            }

            undoCommands.Add(new UndoCommand(card, card.normalPosition, card.normalSortingOrder, idx, from, previousClosed));

            // A top card still gliding to its place is laid on where it will rest, not where it is drawn now.
            Vector3 target;
            if (lastCardInContainer != null)
            {
                target = RestingPosition(lastCardInContainer) + new Vector3(0f, openedCardsOffsetY * (i + 1), 0f);
            }
            else if (kingRun)
            {
                target = container.Position + new Vector3(0f, openedCardsOffsetY * i, 0f);
            }
            else
            {
                target = container.Position;
            }

            float duration = Vector3.Distance(card.prefab!.Position, target) / MoveSpeed;
            card.Renderer!.SortingOrder = LiftedSortingOrder;
            GlideToRest(card, target, duration, baseOrder + i);
            if (duration > longest)
            {
                longest = duration;
            }
        }

        StartTurnPass(longest);
        StartTask(CheckFinish(longest));
    }
}

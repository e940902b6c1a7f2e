using System.Collections.Generic;
using System.Numerics;
using Klondike.Platform;

namespace Klondike.Game;

public sealed partial class GameScene
{
    /// <summary>World units per second of a card gliding to its new pile.</summary>
    internal const float MoveSpeed = 40f;

    /// <summary>Lays a dropped single card on the first foundation it overlaps, if that foundation takes it.</summary>
    internal bool PutInStack(List<Card> cards)
    {
        if (cards.Count > 1)
        {
            return false;
        }

        Card card = cards[0];
        Bounds cardBounds = card.Collider!.Bounds;
        for (int i = 0; i < stacksContainers.Length; i++)
        {
            if (!stacksContainers[i].GetRequiredComponent<BoxCollider2D>().Bounds.Intersects(cardBounds))
            {
                continue;
            }

            // The first foundation under the card decides; a refusal is not passed on to the next one.
            List<Card> stack = stacks[i];
            bool fits = stack.Count == 0
                ? card.number == 0
                : stack[^1].suit == card.suit && card.number == stack[^1].number + 1;
            if (!fits)
            {
                return false;
            }

            MoveSelectedCardsTo(stack, cards, stacksContainers[i], null, false);
            return true;
        }

        return false;
    }

    /// <summary>Lays a dropped group on a column: a king on an empty column's place, else on a top card it overlaps.</summary>
    internal bool PutInSlot(List<Card> cards)
    {
        Card card = cards[0];
        Bounds cardBounds = card.Collider!.Bounds;
        for (int i = 0; i < slotsContainers.Length; i++)
        {
            if (slots[i].Count == 0
                && card.number == 12
                && slotsContainers[i].GetRequiredComponent<BoxCollider2D>().Bounds.Intersects(cardBounds))
            {
                MoveSelectedCardsTo(slots[i], cards, slotsContainers[i], null, false);
                return true;
            }
        }

        for (int i = 0; i < slots.Count; i++)
        {
            List<Card> slot = slots[i];
            if (slot.Count == 0)
            {
                continue;
            }

            Card top = slot[^1];
            if (top.number == card.number + 1
                && top.color != card.color
                && top.Collider!.Bounds.Intersects(cardBounds))
            {
                MoveSelectedCardsTo(slot, cards, slotsContainers[i], top, false);
                return true;
            }
        }

        return false;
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
        bool kingRun = selected_cards.Count > 0 && selected_cards[0].number == 12;
        for (int i = 0; i < selected_cards.Count; i++)
        {
            Card card = selected_cards[i];
            List<Card> from = GetCurrentList(card)!;
            int idx = from.IndexOf(card);
            // A card under it that is half way through a turn counts with the face the turn gives it.
            bool previousClosed = idx < 1 || !EndsFaceUp(from[idx - 1]);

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

            Vector3 target;
            if (lastCardInContainer != null)
            {
                target = lastCardInContainer.prefab!.Position + new Vector3(0f, openedCardsOffsetY * (i + 1), 0f);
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

        StartTask(OpenCards(longest));
        StartTask(CheckFinish(longest));
    }
}

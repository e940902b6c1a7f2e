using System.Collections.Generic;
using System.Numerics;

namespace Klondike.Game;

public sealed partial class GameScene
{
    /// <summary>Sends the double-tapped card, with the cards on it, to the first pile that takes it; true when it moved.</summary>
    internal bool DoubleClick(Vector3 position)
    {
        selectedCards = SelectCards(new Vector2(position.X, position.Y));
        if (selectedCards == null || selectedCards.Count == 0)
        {
            return false;
        }

        Card card = selectedCards[0];
        bool single = selectedCards.Count == 1;

        if (single && card.number == 0)
        {
            for (int i = 0; i < stacks.Count; i++)
            {
                if (stacks[i].Count == 0)
                {
                    MoveSelectedCardsTo(stacks[i], selectedCards, stacksContainers[i], null, true);
                    return true;
                }
            }
        }

        if (single)
        {
            for (int i = 0; i < stacks.Count; i++)
            {
                if (HoldsCardBelow(stacks[i], card))
                {
                    MoveSelectedCardsTo(stacks[i], selectedCards, stacksContainers[i], null, true);
                    return true;
                }
            }
        }

        for (int i = 0; i < slots.Count; i++)
        {
            List<Card> slot = slots[i];
            if (slot.Count == 0)
            {
                if (card.number == 12)
                {
                    MoveSelectedCardsTo(slot, selectedCards, slotsContainers[i], null, true);
                    return true;
                }

                continue;
            }

            Card top = slot[^1];
            if (top.isOpen && top.color != card.color && top.number == card.number + 1)
            {
                MoveSelectedCardsTo(slot, selectedCards, slotsContainers[i], top, true);
                return true;
            }
        }

        return false;
    }

    /// <summary>True when the foundation holds the card one lower of the card's suit.</summary>
    private static bool HoldsCardBelow(List<Card> stack, Card card)
    {
        foreach (Card held in stack)
        {
            if (held.suit == card.suit && held.number == card.number - 1)
            {
                return true;
            }
        }

        return false;
    }
}

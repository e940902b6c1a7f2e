using System.Collections.Generic;

namespace Klondike.Game;

public sealed partial class GameScene
{
    /// <summary>The pile that holds the card: the stock first, then foundations, then columns.</summary>
    internal List<Card>? GetCurrentList(Card card)
    {
        if (deck.Contains(card))
        {
            return deck;
        }

        foreach (List<Card> stack in stacks)
        {
            if (stack.Contains(card))
            {
                return stack;
            }
        }

        foreach (List<Card> slot in slots)
        {
            if (slot.Contains(card))
            {
                return slot;
            }
        }

        return null;
    }

    /// <summary>The column that holds the card, or none.</summary>
    internal List<Card>? GetSlot(Card card)
    {
        foreach (List<Card> slot in slots)
        {
            if (slot.Contains(card))
            {
                return slot;
            }
        }

        return null;
    }
}

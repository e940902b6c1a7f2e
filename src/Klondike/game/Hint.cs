using System.Collections.Generic;
using System.Numerics;
using Klondike.Platform.Drawing;

namespace Klondike.Game;

public sealed partial class GameScene
{
    /// <summary>Marks a card that can move and where it can go, or else the stock.</summary>
    public void Hint()
    {
        hint1.SetActive(false);
        hint2.SetActive(false);

        // Half-dealt columns have no moves worth showing yet.
        if (DealRunning)
        {
            return;
        }

        foreach (List<Card> slot in slots)
        {
            foreach (Card candidate in slot)
            {
                if (TryHint(candidate, slot))
                {
                    return;
                }
            }
        }

        if (deck.Count > 0 && deck[^1].isOpen)
        {
            TryHint(deck[^1], null);
        }
    }

    /// <summary>Shows the hint for the candidate, lying in the given column or none, when it has a move; true when it did.</summary>
    private bool TryHint(Card c, List<Card>? own)
    {
        if (!c.isOpen || c == lastHintedCard)
        {
            return false;
        }

        // Every pile that qualifies replaces the one before it, so the last one of the last step wins.
        Vector3? target = null;
        bool cardTarget = false;
        foreach (List<Card> slot in slots)
        {
            if (slot.Count > 0)
            {
                Card top = slot[^1];
                if (top.isOpen && top.color != c.color && top.number == c.number + 1)
                {
                    target = RestingPosition(top);
                    cardTarget = true;
                }
            }
        }

        if (c.number == 0)
        {
            for (int i = 0; i < stacks.Count; i++)
            {
                if (stacks[i].Count == 0)
                {
                    target = stacksContainers[i].Position;
                    cardTarget = false;
                }
            }
        }

        if (c.number == 12 && own != null && own[0] != c)
        {
            for (int i = 0; i < slots.Count; i++)
            {
                if (slots[i].Count == 0)
                {
                    target = slotsContainers[i].Position;
                    cardTarget = false;
                }
            }
        }

        if (own != null && own[^1] == c)
        {
            for (int i = 0; i < stacks.Count; i++)
            {
                if (HoldsCardBelow(stacks[i], c))
                {
                    target = stacksContainers[i].Position;
                    cardTarget = false;
                }
            }
        }

        if (target is Vector3 place)
        {
            ShowHint(c, place, cardTarget);
            return true;
        }

        if (deck.Count > 0)
        {
            MarkStock();
        }

        return false;
    }

    private void ShowHint(Card c, Vector3 target, bool cardTarget)
    {
        lastHintedCard = c;
        Vector3 at = c.prefab!.Position;
        int n = SelectCards(new Vector2(at.X, at.Y + cardHeight * 0.5f - 0.01f))?.Count ?? 0;

        SpriteRenderer first = hint1.GetRequiredComponent<SpriteRenderer>();
        first.SortingOrder = c.Renderer!.SortingOrder - 1;
        first.Size = new Vector2(hintWidth, (cardHeight - openedCardsOffsetY * (n - 1) + space.Y * 0.5f) / cardScale.Y);
        hint1.Position = at + new Vector3(0f, space.Y / 5f + cardHeight * 0.5f, -1f);

        hint2.GetRequiredComponent<SpriteRenderer>().Size = new Vector2(hintWidth, (cardHeight + space.Y * 0.5f) / cardScale.Y);
        float below = cardTarget ? openedCardsOffsetY : 0f;
        hint2.Position = target + new Vector3(0f, below + cardHeight * 0.5f, -1f);

        hint1.SetActive(true);
        hint2.SetActive(true);
    }

    /// <summary>Marks the top face-down card of the stock as a prompt to turn it; the bottom card is never examined.</summary>
    private void MarkStock()
    {
        for (int j = deck.Count - 1; j >= 1; j--)
        {
            Card card = deck[j];
            if (card.isOpen)
            {
                continue;
            }

            hint2.GetRequiredComponent<SpriteRenderer>().Size = new Vector2(
                (cardWidth + space.X * 0.5f) / cardScale.X,
                (cardHeight + space.Y * 0.5f) / cardScale.Y);
            hint2.Position = card.prefab!.Position + new Vector3(0f, cardHeight * 0.5f, -1f);
            hint2.SetActive(true);
            return;
        }
    }
}

using System;

namespace Klondike.Game.Model.Solving;

/// <summary>
/// A quick proof that a table is lost: some card can never go home, because what it waits on lies
/// under it. A loose game is played out in which every card not face down counts as at hand (the
/// stock's cards in any order, a face-up card whatever lies on it), and a face-down card comes to
/// hand once the card on it can leave: home, onto a card one higher of the other colour that is at
/// hand, or, for a king, to a column that can empty. Whatever a real line does, the loose game does
/// too, so a card it never brings home never goes home.
/// </summary>
/// <remarks>
/// Why: take the first time a card leaves the face-down card it lies on (or the foot of its column).
/// It goes home on its foundation's card, or onto a column's top, or, a king, to an empty column; that
/// card, or the column emptied, came to hand earlier in the same way, so the loose game has it. A
/// card goes home only when at hand and after the one below it. None of this reads the stock, so it
/// holds for every draw and every limit on the passes.
/// </remarks>
internal static class StuckCards
{
    private const ulong AllCards = (1UL << PlayingCard.COUNT) - 1;
    private const ulong Suit = (1UL << PlayingCard.SUIT_SIZE) - 1;

    // Each card's two parents, the cards one higher of the other colour, one bit a face.
    private static readonly ulong[] parents = MakeParents();

    /// <summary>True when some card of the table can never go home, whatever is played.</summary>
    public static bool Any(CardTable table)
    {
        ulong atHand = AllCards;
        bool canEmpty = false;
        for (int j = 0; j < Pile.COLUMNS; j++)
        {
            ReadOnlySpan<byte> cards = table.Cards(Pile.Column(j));
            canEmpty |= cards.Length == 0;

            // A face-down top is turned up before the next move; every other face-down card waits.
            for (int i = 0; i < cards.Length - 1 && (cards[i] & 0x80) == 0; i++)
            {
                atHand &= ~(1UL << (cards[i] & 0x3F));
            }
        }

        while (true)
        {
            ulong home = Home(atHand);
            if (home == AllCards)
            {
                return false;
            }

            ulong before = atHand;
            bool emptyBefore = canEmpty;
            for (int j = 0; j < Pile.COLUMNS; j++)
            {
                Free(table.Cards(Pile.Column(j)), home, ref atHand, ref canEmpty);
            }

            if (atHand == before && canEmpty == emptyBefore)
            {
                return true;
            }
        }
    }

    /// <summary>The cards at hand that can go home: each suit from its ace up, as far as its cards are at hand.</summary>
    private static ulong Home(ulong atHand)
    {
        ulong home = 0;
        for (int b = 0; b < Pile.FOUNDATIONS; b++)
        {
            ulong suit = (atHand >> (b * PlayingCard.SUIT_SIZE)) & Suit;
            ulong firstGap = ~suit & (suit + 1);
            home |= ((firstGap - 1) & Suit) << (b * PlayingCard.SUIT_SIZE);
        }

        return home;
    }

    /// <summary>Brings to hand the face-down cards of a column whose cards on them can leave, from the lowest face-up card down.</summary>
    private static void Free(ReadOnlySpan<byte> cards, ulong home, ref ulong atHand, ref bool canEmpty)
    {
        int n = cards.Length;
        if (n == 0)
        {
            return;
        }

        int up = 0;
        while (up < n - 1 && (cards[up] & 0x80) == 0)
        {
            up++;
        }

        for (int i = up; i >= 0; i--)
        {
            int face = cards[i] & 0x3F;
            ulong bit = 1UL << face;
            bool leaves = (atHand & bit) != 0
                && ((home & bit) != 0 || (parents[face] & atHand) != 0 || (face % PlayingCard.SUIT_SIZE == PlayingCard.KING && canEmpty));
            if (!leaves)
            {
                return;
            }

            if (i > 0)
            {
                atHand |= 1UL << (cards[i - 1] & 0x3F);
            }
            else
            {
                canEmpty = true;
            }
        }
    }

    private static ulong[] MakeParents()
    {
        var masks = new ulong[PlayingCard.COUNT];
        for (int face = 0; face < PlayingCard.COUNT; face++)
        {
            for (int under = 0; under < PlayingCard.COUNT; under++)
            {
                bool red = face >= 2 * PlayingCard.SUIT_SIZE;
                bool underRed = under >= 2 * PlayingCard.SUIT_SIZE;
                if (under % PlayingCard.SUIT_SIZE == face % PlayingCard.SUIT_SIZE + 1 && red != underRed)
                {
                    masks[face] |= 1UL << under;
                }
            }
        }

        return masks;
    }
}

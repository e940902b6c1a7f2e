using System;

namespace Klondike.Game.Model.Solving;

/// <summary>
/// The stock and waste as the positions the stock can reach. Turns and recycles never change the
/// order in which the stock's cards come: the waste from its bottom card, then the stock from its
/// top. What changes is how many of them are turned, so a turn only matters for the card it brings
/// to the top of the waste, and the search plays a stock card in one step: the turns, a recycle if
/// need be, and the card. In one pass the waste can show the cards a whole number of turns away, and
/// the last one; after a recycle, those counted from the first card.
/// </summary>
internal static class StockReach
{
    /// <summary>
    /// The stock's cards as faces in the order they come, into <paramref name="order"/>; gives how
    /// many cards there are, and in <paramref name="turned"/> how many of them lie on the waste.
    /// </summary>
    public static int Order(CardTable table, Span<byte> order, out int turned)
    {
        ReadOnlySpan<byte> deck = table.Cards(Pile.Stock);
        int stock = 0;
        while (stock < deck.Length && (deck[stock] & 0x80) == 0)
        {
            stock++;
        }

        turned = deck.Length - stock;
        for (int i = 0; i < turned; i++)
        {
            order[i] = (byte)(deck[stock + i] & 0x3F);
        }

        for (int i = 0; i < stock; i++)
        {
            order[turned + i] = (byte)(deck[stock - 1 - i] & 0x3F);
        }

        return deck.Length;
    }

    /// <summary>
    /// The counts of turned cards the stock can come to, each with its top card playable: the one it
    /// shows, those further turns show in this pass, and, when <paramref name="mayRecycle"/>, those of
    /// the next pass that this one does not show. Gives how many were written.
    /// </summary>
    public static int Tops(int cards, int turned, int draw, bool mayRecycle, Span<byte> shown, Span<bool> recycle)
    {
        int count = 0;
        if (turned > 0)
        {
            Put(turned, false, ref count, shown, recycle);
        }

        for (int q = turned + draw; q < cards; q += draw)
        {
            Put(q, false, ref count, shown, recycle);
        }

        if (turned < cards)
        {
            Put(cards, false, ref count, shown, recycle);
        }

        if (!mayRecycle || cards == 0)
        {
            return count;
        }

        for (int q = draw; q < cards; q += draw)
        {
            if (!InThisPass(q, cards, turned, draw))
            {
                Put(q, true, ref count, shown, recycle);
            }
        }

        return count;
    }

    /// <summary>True when the turns of this pass can bring the waste to hold <paramref name="q"/> cards.</summary>
    public static bool InThisPass(int q, int cards, int turned, int draw) =>
        q == turned || (q > turned && ((q - turned) % draw == 0 || q == cards));

    private static void Put(int q, bool viaRecycle, ref int count, Span<byte> shown, Span<bool> recycle)
    {
        shown[count] = (byte)q;
        recycle[count] = viaRecycle;
        count++;
    }
}

using System;
using System.Collections.Generic;
using System.Globalization;

namespace Klondike.Game.Model;

/// <summary>
/// The table the game plays: the twelve piles (the stock with its waste, the four foundations, the
/// seven columns), each from its bottom card to its top card, the recycles made, and the undo list.
/// Every change of play is a <see cref="TableStep"/> that the table applies and takes back; its hash
/// follows each step. Cards are bytes (<see cref="TableCard"/>) and piles small arrays with counts,
/// so a search can apply and undo steps without allocating, and copy a table cheaply.
/// </summary>
/// <remarks>
/// The stock and its waste share one pile, as the saved game writes them: the face-down stock first,
/// its top card last among them, then the face-up waste, its top card last of all.
/// </remarks>
public sealed class CardTable
{
    /// <summary>The most cards a pile can hold: all of them.</summary>
    public const int CAPACITY = PlayingCard.COUNT;

    private const byte Nowhere = 0xFF;

    private readonly byte[] cards = new byte[Pile.COUNT * CAPACITY];
    private readonly byte[] counts = new byte[Pile.COUNT];
    private readonly byte[] pileOf = new byte[PlayingCard.COUNT];
    private readonly byte[] placeOf = new byte[PlayingCard.COUNT];
    private readonly List<TableStep> undoCommands = new();

    // When each recorded step was recorded: a step's stamp holds while it and every step below it stay.
    private readonly List<long> undoStamps = new();
    private long lastStamp;
    private ulong hash;
    private int recycles;

    public CardTable()
    {
        pileOf.AsSpan().Fill(Nowhere);
        hash = ZobristKeys.OfRecycles(0);
    }

    /// <summary>The table's hash: equal tables (piles, faces and recycles) have equal hashes.</summary>
    public ulong Hash => hash;

    /// <summary>How often the waste has been turned back over into the stock.</summary>
    public int Recycles => recycles;

    /// <summary>The steps that can be taken back, the oldest first.</summary>
    public IReadOnlyList<TableStep> UndoCommands => undoCommands;

    /// <summary>
    /// A mark of the recorded step at this place of the undo list, never given to another: while the
    /// mark stays the same, that step and every one before it are as they were when it was read.
    /// </summary>
    public long UndoStamp(int index) => undoStamps[index];

    /// <summary>Cards on the table, in all piles.</summary>
    public int CardCount
    {
        get
        {
            int total = 0;
            foreach (byte count in counts)
            {
                total += count;
            }

            return total;
        }
    }

    /// <summary>The card at a place of a pile, from 0 at the bottom.</summary>
    public TableCard this[Pile pile, int index]
    {
        get
        {
            if ((uint)index >= counts[pile.Number])
            {
                throw new ArgumentOutOfRangeException(nameof(index), index, "no card at that place of " + pile);
            }

            return TableCard.FromBits(cards[pile.Number * CAPACITY + index]);
        }
    }

    /// <summary>A table of the piles given, in the order of <see cref="Pile.Number"/>, with the recycles made.</summary>
    public static CardTable Of(IReadOnlyList<IReadOnlyList<TableCard>> piles, int recycles = 0)
    {
        var table = new CardTable();
        for (int p = 0; p < piles.Count && p < Pile.COUNT; p++)
        {
            foreach (TableCard card in piles[p])
            {
                table.Put(Pile.FromNumber(p), card);
            }
        }

        table.SetRecycles(recycles);
        return table;
    }

    /// <summary>
    /// Why the piles given cannot make a table, or null when they can: a card twice, or a pile fuller
    /// than a pile can be. The table is made only when they can.
    /// </summary>
    public static string? Fault(IReadOnlyList<IReadOnlyList<TableCard>> piles, int recycles, out CardTable? table)
    {
        table = null;
        var seen = new bool[PlayingCard.COUNT];
        foreach (IReadOnlyList<TableCard> pile in piles)
        {
            if (pile.Count > CAPACITY)
            {
                return string.Create(CultureInfo.InvariantCulture, $"a pile holds {pile.Count} cards");
            }

            foreach (TableCard card in pile)
            {
                if (seen[card.Face])
                {
                    return card.Value + " lies on the table twice";
                }

                seen[card.Face] = true;
            }
        }

        table = Of(piles, recycles);
        return null;
    }

    /// <summary>
    /// The order a card at rest is drawn with, from its place in its pile: from 0 at the bottom of the
    /// stock and of a column, from 1 on a foundation, so each pile's top card is drawn over the cards under it.
    /// </summary>
    public static int RestingOrder(Pile pile, int index) => pile.Kind == PileKind.Foundation ? index + 1 : index;

    public int Count(Pile pile) => counts[pile.Number];

    /// <summary>The pile's top card; the pile must hold one.</summary>
    public TableCard Top(Pile pile) => this[pile, counts[pile.Number] - 1];

    /// <summary>The pile's cards as bytes, bottom card first.</summary>
    public ReadOnlySpan<byte> Cards(Pile pile) => cards.AsSpan(pile.Number * CAPACITY, counts[pile.Number]);

    /// <summary>Where the card lies; false when it lies on no pile.</summary>
    public bool TryFind(PlayingCard card, out Pile pile, out int index)
    {
        int face = card.FaceIndex;
        if (pileOf[face] == Nowhere)
        {
            pile = default;
            index = -1;
            return false;
        }

        pile = Pile.FromNumber(pileOf[face]);
        index = placeOf[face];
        return true;
    }

    /// <summary>How many cards of the stock pile are the stock: the face-down ones before the first face-up card.</summary>
    public int StockCount()
    {
        ReadOnlySpan<byte> deck = Cards(Pile.Stock);
        int count = 0;
        while (count < deck.Length && !TableCard.FromBits(deck[count]).FaceUp)
        {
            count++;
        }

        return count;
    }

    /// <summary>How many cards the stock shows: the face-up cards at its end, the last of them the one that plays.</summary>
    public int Shown()
    {
        ReadOnlySpan<byte> deck = Cards(Pile.Stock);
        int shown = 0;
        while (shown < deck.Length && TableCard.FromBits(deck[deck.Length - 1 - shown]).FaceUp)
        {
            shown++;
        }

        return shown;
    }

    /// <summary>Lays a card on top of a pile while a table is set up; a card already on the table is refused.</summary>
    public void Put(Pile pile, TableCard card)
    {
        if (pileOf[card.Face] != Nowhere)
        {
            throw new ArgumentException(card.Value + " lies on the table already", nameof(card));
        }

        if (counts[pile.Number] == CAPACITY)
        {
            throw new InvalidOperationException(pile + " is full");
        }

        Push(pile.Number, card.Bits);
    }

    /// <summary>Turns a card face up or down while a table is set up.</summary>
    public void SetFace(Pile pile, int index, bool faceUp)
    {
        TableCard card = this[pile, index];
        Write(pile.Number, index, card.WithFace(faceUp).Bits);
    }

    /// <summary>Sets the recycles made while a table is set up.</summary>
    public void SetRecycles(int count)
    {
        hash ^= ZobristKeys.OfRecycles(recycles) ^ ZobristKeys.OfRecycles(count);
        recycles = count;
    }

    /// <summary>Takes every card off the table and empties the undo list.</summary>
    public void Clear()
    {
        Array.Clear(counts);
        pileOf.AsSpan().Fill(Nowhere);
        ClearUndo();
        recycles = 0;
        hash = ZobristKeys.OfRecycles(0);
    }

    /// <summary>A table like this one, undo list and all.</summary>
    public CardTable Copy()
    {
        var copy = new CardTable();
        CopyTo(copy);
        return copy;
    }

    /// <summary>Makes another table like this one, undo list and all, without allocating once its list has room.</summary>
    public void CopyTo(CardTable other)
    {
        for (int p = 0; p < Pile.COUNT; p++)
        {
            Array.Copy(cards, p * CAPACITY, other.cards, p * CAPACITY, counts[p]);
        }

        Array.Copy(counts, other.counts, Pile.COUNT);
        Array.Copy(pileOf, other.pileOf, PlayingCard.COUNT);
        Array.Copy(placeOf, other.placeOf, PlayingCard.COUNT);
        other.hash = hash;
        other.recycles = recycles;
        other.undoCommands.Clear();
        other.undoCommands.AddRange(undoCommands);
        other.undoStamps.Clear();
        for (int k = 0; k < undoCommands.Count; k++)
        {
            other.undoStamps.Add(++other.lastStamp);
        }
    }

    /// <summary>Makes the step; it is not recorded for undo.</summary>
    public void Apply(TableStep step)
    {
        switch (step.Kind)
        {
            case StepKind.Move:
                Move(step.From.Number, step.To.Number, step.Count);
                if (step.TurnedUnder)
                {
                    TurnTop(step.From.Number, true);
                }

                break;
            case StepKind.Turn:
                TurnFromStock(step.Count);
                break;
            case StepKind.Recycle:
                ReverseStock(faceUp: false);
                SetRecycles(recycles + 1);
                break;
            case StepKind.Reshuffle:
                Reshuffle(step.Count, step.Seed);
                break;
            case StepKind.Reveal:
                TurnTop(step.From.Number, true);
                break;
        }
    }

    /// <summary>Takes the step back: the table lies as it did before it. A reshuffle cannot be taken back.</summary>
    public void Undo(TableStep step)
    {
        switch (step.Kind)
        {
            case StepKind.Move:
                if (step.TurnedUnder)
                {
                    TurnTop(step.From.Number, false);
                }

                Move(step.To.Number, step.From.Number, step.Count);
                break;
            case StepKind.Turn:
                TurnBackToStock(step.Count);
                break;
            case StepKind.Recycle:
                ReverseStock(faceUp: true);
                SetRecycles(recycles - 1);
                break;
            case StepKind.Reveal:
                TurnTop(step.From.Number, false);
                break;
            default:
                throw new InvalidOperationException("a reshuffle cannot be taken back");
        }
    }

    /// <summary>Makes the step and records it for undo, keeping no more than <paramref name="undoDepth"/> steps.</summary>
    public void Do(TableStep step, int undoDepth)
    {
        Apply(step);
        Record(step, undoDepth);
    }

    /// <summary>Records a step already made, keeping no more than <paramref name="undoDepth"/> steps, the latest ones.</summary>
    public void Record(TableStep step, int undoDepth)
    {
        if (undoDepth <= 0)
        {
            return;
        }

        if (undoCommands.Count >= undoDepth)
        {
            undoCommands.RemoveRange(0, undoCommands.Count - undoDepth + 1);
            undoStamps.RemoveRange(0, undoStamps.Count - undoDepth + 1);
        }

        undoCommands.Add(step);
        undoStamps.Add(++lastStamp);
    }

    /// <summary>Takes back the latest recorded step and gives it; false when there is none.</summary>
    public bool TakeBack(out TableStep step)
    {
        if (undoCommands.Count == 0)
        {
            step = default;
            return false;
        }

        step = undoCommands[^1];
        undoCommands.RemoveAt(undoCommands.Count - 1);
        undoStamps.RemoveAt(undoStamps.Count - 1);
        Undo(step);
        return true;
    }

    /// <summary>Forgets every recorded step.</summary>
    public void ClearUndo()
    {
        undoCommands.Clear();
        undoStamps.Clear();
    }

    /// <summary>Records the steps given as the undo list, the oldest first, as a saved game keeps them.</summary>
    public void SetUndo(IEnumerable<TableStep> steps)
    {
        ClearUndo();
        undoCommands.AddRange(steps);
        for (int k = 0; k < undoCommands.Count; k++)
        {
            undoStamps.Add(++lastStamp);
        }
    }

    public override string ToString()
    {
        var text = new System.Text.StringBuilder();
        for (int p = 0; p < Pile.COUNT; p++)
        {
            Pile pile = Pile.FromNumber(p);
            text.Append(p == 0 ? string.Empty : " ").Append(pile).Append(':');
            for (int k = 0; k < counts[p]; k++)
            {
                text.Append(k == 0 ? string.Empty : ",").Append(this[pile, k]);
            }
        }

        return text.ToString();
    }

    private void Push(int pile, byte bits)
    {
        int index = counts[pile]++;
        cards[pile * CAPACITY + index] = bits;
        hash ^= ZobristKeys.Of(pile * CAPACITY + index, bits);
        pileOf[bits & 0x3F] = (byte)pile;
        placeOf[bits & 0x3F] = (byte)index;
    }

    private void Write(int pile, int index, byte bits)
    {
        int slot = pile * CAPACITY + index;
        hash ^= ZobristKeys.Of(slot, cards[slot]) ^ ZobristKeys.Of(slot, bits);
        cards[slot] = bits;
        pileOf[bits & 0x3F] = (byte)pile;
        placeOf[bits & 0x3F] = (byte)index;
    }

    // The top count cards of one pile onto another, in their order.
    private void Move(int from, int to, int count)
    {
        int first = counts[from] - count;
        if (count < 1 || first < 0 || from == to || counts[to] + count > CAPACITY)
        {
            throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture, $"cannot move {count} cards from {Pile.FromNumber(from)} to {Pile.FromNumber(to)}"));
        }

        for (int i = 0; i < count; i++)
        {
            int slot = from * CAPACITY + first + i;
            byte bits = cards[slot];
            hash ^= ZobristKeys.Of(slot, bits);
            Push(to, bits);
        }

        counts[from] = (byte)first;
    }

    private void TurnTop(int pile, bool faceUp)
    {
        int count = counts[pile];
        if (count == 0)
        {
            throw new InvalidOperationException(Pile.FromNumber(pile) + " has no card to turn");
        }

        byte bits = cards[pile * CAPACITY + count - 1];
        Write(pile, count - 1, faceUp ? (byte)(bits | 0x80) : (byte)(bits & 0x7F));
    }

    // The stock's top n cards onto the waste, face up, the stock's top card first, so the last one turned lies on top.
    private void TurnFromStock(int n)
    {
        int count = counts[0];
        int stock = StockCount();
        if (n < 1 || n > stock)
        {
            throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture, $"cannot turn {n} of a stock of {stock}"));
        }

        Span<byte> deck = stackalloc byte[CAPACITY];
        Cards(Pile.Stock).CopyTo(deck);
        Span<byte> laid = stackalloc byte[CAPACITY];
        deck[..(stock - n)].CopyTo(laid);
        deck[stock..count].CopyTo(laid[(stock - n)..]);
        for (int i = 0; i < n; i++)
        {
            laid[count - n + i] = (byte)(deck[stock - 1 - i] | 0x80);
        }

        Rewrite(laid[..count]);
    }

    // The last n waste cards back onto the stock's top, face down, as they lay before the turn.
    private void TurnBackToStock(int n)
    {
        int count = counts[0];
        int stock = StockCount();
        if (n < 1 || n > count - stock)
        {
            throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture, $"cannot turn back {n} of a waste of {count - stock}"));
        }

        Span<byte> deck = stackalloc byte[CAPACITY];
        Cards(Pile.Stock).CopyTo(deck);
        Span<byte> laid = stackalloc byte[CAPACITY];
        deck[..stock].CopyTo(laid);
        for (int i = 0; i < n; i++)
        {
            laid[stock + i] = (byte)(deck[count - 1 - i] & 0x7F);
        }

        deck[stock..(count - n)].CopyTo(laid[(stock + n)..]);
        Rewrite(laid[..count]);
    }

    // A recycle turns the waste over as one pile: its first card becomes the stock's top, so the next pass turns in the same order.
    private void ReverseStock(bool faceUp)
    {
        int count = counts[0];
        Span<byte> laid = stackalloc byte[CAPACITY];
        for (int j = 0; j < count; j++)
        {
            byte bits = cards[count - 1 - j];
            laid[j] = faceUp ? (byte)(bits | 0x80) : (byte)(bits & 0x7F);
        }

        Rewrite(laid[..count]);
    }

    // The shown cards go back under the stock face down, the whole stock is shuffled (Fisher–Yates
    // from the end), and its last cards, as many as a turn shows, are shown.
    private void Reshuffle(int shown, int seed)
    {
        int count = counts[0];
        int n = shown < count ? shown : count;
        Span<byte> laid = stackalloc byte[CAPACITY];
        int front = 0;
        for (int j = count - 1; j >= count - n; j--)
        {
            if ((cards[j] & 0x80) != 0)
            {
                laid[front++] = (byte)(cards[j] & 0x7F);
            }
        }

        int next = front;
        for (int j = 0; j < count; j++)
        {
            if (j < count - n || (cards[j] & 0x80) == 0)
            {
                laid[next++] = cards[j];
            }
        }

        var random = new Random(seed);
        for (int left = count; left > 1;)
        {
            int k = random.Next(left);
            left--;
            (laid[k], laid[left]) = (laid[left], laid[k]);
        }

        for (int j = count - n; j < count; j++)
        {
            laid[j] |= 0x80;
        }

        Rewrite(laid[..count]);
    }

    private void Rewrite(ReadOnlySpan<byte> deck)
    {
        for (int j = 0; j < deck.Length; j++)
        {
            if (cards[j] != deck[j])
            {
                Write(0, j, deck[j]);
            }
        }
    }
}

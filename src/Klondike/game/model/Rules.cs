using System.Collections.Generic;
using System.Globalization;

namespace Klondike.Game.Model;

/// <summary>
/// The rules of the game as pure functions of the table: what a press picks up, where a group may
/// be laid, where a double click sends it, what the hint shows, and whether a table at rest is one
/// the game can reach. Foundations are built up by suit from the ace; columns down in alternating
/// colours, with only a king on an empty column. The stock has no end: every turn reshuffles it.
/// </summary>
public static class Rules
{
    /// <summary>Cards a turn of the stock shows in three-card draw.</summary>
    public const int THREE_CARD_DRAW = 3;

    /// <summary>True when the card may be laid on the foundation: an ace on an empty one, else the next card of its suit.</summary>
    public static bool FitsFoundation(IReadOnlyList<TableCard> foundation, TableCard card) =>
        foundation.Count == 0
            ? card.Value.Number == PlayingCard.ACE
            : foundation[^1].FaceUp && card.Value.Follows(foundation[^1].Value);

    /// <summary>True when the card may be laid on the column: a king on an empty one, else one lower of the other colour on a face-up top.</summary>
    public static bool FitsColumn(IReadOnlyList<TableCard> column, TableCard card) =>
        column.Count == 0
            ? card.Value.Number == PlayingCard.KING
            : column[^1].FaceUp && card.Value.GoesOn(column[^1].Value);

    /// <summary>
    /// How many cards a press on the card at <paramref name="index"/> of the pile picks up: the card
    /// and, in a column, the face-up lower cards lying on it; 0 when it cannot be taken. Only a face-up
    /// card is taken, and of the stock and the foundations only the top card.
    /// </summary>
    public static int PickUp(TableView table, Pile pile, int index)
    {
        IReadOnlyList<TableCard> cards = table[pile];
        TableCard pressed = cards[index];
        if (!pressed.FaceUp)
        {
            return 0;
        }

        if (pile.Kind != PileKind.Column)
        {
            return index == cards.Count - 1 ? 1 : 0;
        }

        int count = 1;
        while (index + count < cards.Count && cards[index + count].FaceUp && cards[index + count].Value.Number < pressed.Value.Number)
        {
            count++;
        }

        return count;
    }

    /// <summary>
    /// True when the group of <paramref name="count"/> cards from <paramref name="index"/> of one pile
    /// may be laid on another: a single card on a foundation that takes it, or a group on a column
    /// that takes its first card.
    /// </summary>
    public static bool MayMove(TableView table, Pile from, int index, int count, Pile to)
    {
        if (to == from || to.Kind == PileKind.Stock)
        {
            return false;
        }

        TableCard card = table[from][index];
        return to.Kind == PileKind.Foundation
            ? count == 1 && FitsFoundation(table[to], card)
            : FitsColumn(table[to], card);
    }

    /// <summary>
    /// Where a double click sends the group of <paramref name="count"/> cards from <paramref name="index"/>
    /// of the pile, or none: a lone ace to the first empty foundation, a lone card to the first
    /// foundation whose top is the card below it, else the group to the first column that takes it.
    /// </summary>
    public static Pile? DoubleClickTarget(TableView table, Pile from, int index, int count)
    {
        TableCard card = table[from][index];
        if (count == 1)
        {
            for (int i = 0; i < table.Foundations.Count; i++)
            {
                if (card.Value.Number == PlayingCard.ACE && table.Foundations[i].Count == 0)
                {
                    return Pile.Foundation(i);
                }
            }

            for (int i = 0; i < table.Foundations.Count; i++)
            {
                // The top card of a foundation is judged on the card under it, so it is laid on its own foundation again.
                IReadOnlyList<TableCard> foundation = table.Foundations[i];
                int under = from == Pile.Foundation(i) ? index : foundation.Count;
                if (under > 0 && foundation[under - 1].FaceUp && card.Value.Follows(foundation[under - 1].Value))
                {
                    return Pile.Foundation(i);
                }
            }
        }

        for (int i = 0; i < table.Columns.Count; i++)
        {
            if (FitsColumn(table.Columns[i], card))
            {
                return Pile.Column(i);
            }
        }

        return null;
    }

    /// <summary>
    /// The hint: the first face-up card, other than <paramref name="skip"/>, that has a move, going
    /// through the columns from the first and each from its bottom card, then the top shown card of
    /// the stock. Its moves are looked for in this order, each found one replacing the one before, so
    /// the last pile of the last kind wins: onto a column's top card, an ace to an empty foundation, a
    /// king from higher up a column to an empty column, a column's top card to its foundation. With no
    /// move, the stock's top face-down card is marked, if any candidate was looked at.
    /// </summary>
    public static HintMove Hint(TableView table, TableCard? skip)
    {
        bool looked = false;
        for (int j = 0; j < table.Columns.Count; j++)
        {
            IReadOnlyList<TableCard> column = table.Columns[j];
            for (int k = 0; k < column.Count; k++)
            {
                if (HintFor(table, column[k], skip, Pile.Column(j), k, ref looked) is HintMove move)
                {
                    return move;
                }
            }
        }

        IReadOnlyList<TableCard> stock = table.Stock;
        if (table.Shown > 0 && HintFor(table, stock[^1], skip, Pile.Stock, stock.Count - 1, ref looked) is HintMove shown)
        {
            return shown;
        }

        return looked && stock.Count > 0 ? HintMove.None with { StockCard = TopFaceDownOfStock(stock) } : HintMove.None;
    }

    private static HintMove? HintFor(TableView table, TableCard card, TableCard? skip, Pile pile, int index, ref bool looked)
    {
        if (!card.FaceUp || ReferenceEquals(card, skip))
        {
            return null;
        }

        looked = true;
        Pile? target = null;
        bool ontoCard = false;
        for (int i = 0; i < table.Columns.Count; i++)
        {
            if (table.Columns[i].Count > 0 && FitsColumn(table.Columns[i], card))
            {
                target = Pile.Column(i);
                ontoCard = true;
            }
        }

        bool inColumn = pile.Kind == PileKind.Column;
        for (int i = 0; i < table.Foundations.Count; i++)
        {
            if (card.Value.Number == PlayingCard.ACE && table.Foundations[i].Count == 0)
            {
                target = Pile.Foundation(i);
                ontoCard = false;
            }
        }

        if (card.Value.Number == PlayingCard.KING && inColumn && index > 0)
        {
            for (int i = 0; i < table.Columns.Count; i++)
            {
                if (table.Columns[i].Count == 0)
                {
                    target = Pile.Column(i);
                    ontoCard = false;
                }
            }
        }

        if (inColumn && index == table[pile].Count - 1)
        {
            for (int i = 0; i < table.Foundations.Count; i++)
            {
                if (table.Foundations[i].Count > 0 && FitsFoundation(table.Foundations[i], card))
                {
                    target = Pile.Foundation(i);
                    ontoCard = false;
                }
            }
        }

        return target is Pile to ? new HintMove { Card = card, Target = to, OntoCard = ontoCard, StockCard = -1 } : null;
    }

    // The bottom card of the stock is never marked.
    private static int TopFaceDownOfStock(IReadOnlyList<TableCard> stock)
    {
        for (int j = stock.Count - 1; j >= 1; j--)
        {
            if (!stock[j].FaceUp)
            {
                return j;
            }
        }

        return -1;
    }

    /// <summary>True when all four foundations are full: the game is won.</summary>
    public static bool IsWon(TableView table)
    {
        if (table.Foundations.Count == 0)
        {
            return false;
        }

        foreach (IReadOnlyList<TableCard> foundation in table.Foundations)
        {
            if (foundation.Count < PlayingCard.SUIT_SIZE)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Why the table at rest is not one the game can reach, or null when it is: the 52 cards once
    /// each; every foundation built up by suit from the ace, face up; in every column no more face-down
    /// cards than its deal gave it, under one face-up run going down by one in alternating colours,
    /// with a face-up top; and in the stock no face-up card but among the last ones a turn shows
    /// (<paramref name="shown"/>: 3 or 1).
    /// </summary>
    public static string? RestFault(TableView table, int shown)
    {
        var seen = new HashSet<PlayingCard>();
        int count = 0;
        foreach (IReadOnlyList<TableCard> pile in Piles(table))
        {
            foreach (TableCard card in pile)
            {
                if (!seen.Add(card.Value))
                {
                    return card.Value + " lies on the table twice";
                }

                count++;
            }
        }

        if (count != PlayingCard.COUNT)
        {
            return "the table holds " + Number(count) + " cards, not " + Number(PlayingCard.COUNT);
        }

        for (int i = 0; i < table.Foundations.Count; i++)
        {
            IReadOnlyList<TableCard> foundation = table.Foundations[i];
            for (int k = 0; k < foundation.Count; k++)
            {
                TableCard card = foundation[k];
                if (!card.FaceUp)
                {
                    return "foundation " + Number(i) + " has " + card.Value + " face down";
                }

                if (card.Value.Number != k || card.Value.Suit != foundation[0].Value.Suit)
                {
                    return "foundation " + Number(i) + " is not built up by suit from the ace: " + card.Value + " lies at place " + Number(k);
                }
            }
        }

        for (int i = 0; i < table.Columns.Count; i++)
        {
            if (ColumnFault(table.Columns[i], i) is string fault)
            {
                return "column " + Number(i) + " " + fault;
            }
        }

        IReadOnlyList<TableCard> stock = table.Stock;
        for (int j = 0; j < stock.Count - shown; j++)
        {
            if (stock[j].FaceUp)
            {
                return "the stock has " + stock[j].Value + " face up under " + Number(stock.Count - 1 - j) + " cards";
            }
        }

        return null;
    }

    private static string? ColumnFault(IReadOnlyList<TableCard> column, int index)
    {
        int faceDown = 0;
        while (faceDown < column.Count && !column[faceDown].FaceUp)
        {
            faceDown++;
        }

        // Column i is dealt i + 1 cards, all but the top face down.
        if (faceDown > index)
        {
            return "has " + Number(faceDown) + " face-down cards, more than its deal leaves";
        }

        if (column.Count > 0 && faceDown == column.Count)
        {
            return "has a face-down top card";
        }

        for (int k = faceDown + 1; k < column.Count; k++)
        {
            if (!column[k].FaceUp)
            {
                return "has " + column[k].Value + " face down on a face-up card";
            }

            if (!column[k].Value.GoesOn(column[k - 1].Value))
            {
                return "has " + column[k].Value + " on " + column[k - 1].Value;
            }
        }

        return null;
    }

    private static IEnumerable<IReadOnlyList<TableCard>> Piles(TableView table)
    {
        yield return table.Stock;
        foreach (IReadOnlyList<TableCard> foundation in table.Foundations)
        {
            yield return foundation;
        }

        foreach (IReadOnlyList<TableCard> column in table.Columns)
        {
            yield return column;
        }
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}

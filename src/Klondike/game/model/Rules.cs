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
    public static bool FitsFoundation(CardTable table, Pile foundation, TableCard card)
    {
        int count = table.Count(foundation);
        if (count == 0)
        {
            return card.Number == PlayingCard.ACE;
        }

        TableCard top = table[foundation, count - 1];
        return top.FaceUp && card.Follows(top);
    }

    /// <summary>True when the card may be laid on the column: a king on an empty one, else one lower of the other colour on a face-up top.</summary>
    public static bool FitsColumn(CardTable table, Pile column, TableCard card)
    {
        int count = table.Count(column);
        if (count == 0)
        {
            return card.Number == PlayingCard.KING;
        }

        TableCard top = table[column, count - 1];
        return top.FaceUp && card.GoesOn(top);
    }

    /// <summary>
    /// How many cards a press on the card at <paramref name="index"/> of the pile picks up: the card
    /// and, in a column, the face-up lower cards lying on it; 0 when it cannot be taken. Only a face-up
    /// card is taken, and of the stock and the foundations only the top card.
    /// </summary>
    public static int PickUp(CardTable table, Pile pile, int index)
    {
        TableCard pressed = table[pile, index];
        int cards = table.Count(pile);
        if (!pressed.FaceUp)
        {
            return 0;
        }

        if (pile.Kind != PileKind.Column)
        {
            return index == cards - 1 ? 1 : 0;
        }

        int count = 1;
        while (index + count < cards && table[pile, index + count].FaceUp && table[pile, index + count].Number < pressed.Number)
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
    public static bool MayMove(CardTable table, Pile from, int index, int count, Pile to)
    {
        if (to == from || to.Kind == PileKind.Stock)
        {
            return false;
        }

        TableCard card = table[from, index];
        return to.Kind == PileKind.Foundation
            ? count == 1 && FitsFoundation(table, to, card)
            : FitsColumn(table, to, card);
    }

    /// <summary>
    /// The step of laying the top <paramref name="count"/> cards of one pile on another, as the table
    /// lies before it: a column's face-down card it uncovers is turned up with it.
    /// </summary>
    public static TableStep MoveStep(CardTable table, Pile from, int count, Pile to)
    {
        int index = table.Count(from) - count;
        bool turnsUnder = from.Kind == PileKind.Column && index > 0 && !table[from, index - 1].FaceUp;
        return TableStep.Moved(from, to, count, turnsUnder);
    }

    /// <summary>
    /// Where a double click sends the group of <paramref name="count"/> cards from <paramref name="index"/>
    /// of the pile, or none: a lone ace to the first empty foundation, a lone card to the first
    /// foundation whose top is the card below it, else the group to the first column that takes it.
    /// </summary>
    public static Pile? DoubleClickTarget(CardTable table, Pile from, int index, int count)
    {
        TableCard card = table[from, index];
        if (count == 1)
        {
            for (int i = 0; i < Pile.FOUNDATIONS; i++)
            {
                if (card.Number == PlayingCard.ACE && table.Count(Pile.Foundation(i)) == 0)
                {
                    return Pile.Foundation(i);
                }
            }

            for (int i = 0; i < Pile.FOUNDATIONS; i++)
            {
                // The top card of a foundation is judged on the card under it, so it is laid on its own foundation again.
                Pile foundation = Pile.Foundation(i);
                int under = from == foundation ? index : table.Count(foundation);
                if (under > 0 && table[foundation, under - 1].FaceUp && card.Follows(table[foundation, under - 1]))
                {
                    return foundation;
                }
            }
        }

        for (int i = 0; i < Pile.COLUMNS; i++)
        {
            if (FitsColumn(table, Pile.Column(i), card))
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
    public static HintMove Hint(CardTable table, PlayingCard? skip)
    {
        bool looked = false;
        for (int j = 0; j < Pile.COLUMNS; j++)
        {
            Pile column = Pile.Column(j);
            for (int k = 0; k < table.Count(column); k++)
            {
                if (HintFor(table, skip, column, k, ref looked) is HintMove move)
                {
                    return move;
                }
            }
        }

        int stock = table.Count(Pile.Stock);
        if (table.Shown() > 0 && HintFor(table, skip, Pile.Stock, stock - 1, ref looked) is HintMove shown)
        {
            return shown;
        }

        return looked && stock > 0 ? HintMove.None with { StockCard = TopFaceDownOfStock(table) } : HintMove.None;
    }

    private static HintMove? HintFor(CardTable table, PlayingCard? skip, Pile pile, int index, ref bool looked)
    {
        TableCard card = table[pile, index];
        if (!card.FaceUp || card.Value == skip)
        {
            return null;
        }

        looked = true;
        Pile? target = null;
        bool ontoCard = false;
        for (int i = 0; i < Pile.COLUMNS; i++)
        {
            if (table.Count(Pile.Column(i)) > 0 && FitsColumn(table, Pile.Column(i), card))
            {
                target = Pile.Column(i);
                ontoCard = true;
            }
        }

        bool inColumn = pile.Kind == PileKind.Column;
        for (int i = 0; i < Pile.FOUNDATIONS; i++)
        {
            if (card.Number == PlayingCard.ACE && table.Count(Pile.Foundation(i)) == 0)
            {
                target = Pile.Foundation(i);
                ontoCard = false;
            }
        }

        if (card.Number == PlayingCard.KING && inColumn && index > 0)
        {
            for (int i = 0; i < Pile.COLUMNS; i++)
            {
                if (table.Count(Pile.Column(i)) == 0)
                {
                    target = Pile.Column(i);
                    ontoCard = false;
                }
            }
        }

        if (inColumn && index == table.Count(pile) - 1)
        {
            for (int i = 0; i < Pile.FOUNDATIONS; i++)
            {
                if (table.Count(Pile.Foundation(i)) > 0 && FitsFoundation(table, Pile.Foundation(i), card))
                {
                    target = Pile.Foundation(i);
                    ontoCard = false;
                }
            }
        }

        return target is Pile to ? new HintMove { Card = card.Value, Target = to, OntoCard = ontoCard, StockCard = -1 } : null;
    }

    // The bottom card of the stock is never marked.
    private static int TopFaceDownOfStock(CardTable table)
    {
        for (int j = table.Count(Pile.Stock) - 1; j >= 1; j--)
        {
            if (!table[Pile.Stock, j].FaceUp)
            {
                return j;
            }
        }

        return -1;
    }

    /// <summary>True when all four foundations are full: the game is won.</summary>
    public static bool IsWon(CardTable table)
    {
        for (int i = 0; i < Pile.FOUNDATIONS; i++)
        {
            if (table.Count(Pile.Foundation(i)) < PlayingCard.SUIT_SIZE)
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
    public static string? RestFault(CardTable table, int shown)
    {
        if (table.CardCount != PlayingCard.COUNT)
        {
            return "the table holds " + Number(table.CardCount) + " cards, not " + Number(PlayingCard.COUNT);
        }

        for (int i = 0; i < Pile.FOUNDATIONS; i++)
        {
            Pile foundation = Pile.Foundation(i);
            for (int k = 0; k < table.Count(foundation); k++)
            {
                TableCard card = table[foundation, k];
                if (!card.FaceUp)
                {
                    return "foundation " + Number(i) + " has " + card.Value + " face down";
                }

                if (card.Number != k || card.Value.Suit != table[foundation, 0].Value.Suit)
                {
                    return "foundation " + Number(i) + " is not built up by suit from the ace: " + card.Value + " lies at place " + Number(k);
                }
            }
        }

        for (int i = 0; i < Pile.COLUMNS; i++)
        {
            if (ColumnFault(table, i) is string fault)
            {
                return "column " + Number(i) + " " + fault;
            }
        }

        int stock = table.Count(Pile.Stock);
        for (int j = 0; j < stock - shown; j++)
        {
            if (table[Pile.Stock, j].FaceUp)
            {
                return "the stock has " + table[Pile.Stock, j].Value + " face up under " + Number(stock - 1 - j) + " cards";
            }
        }

        return null;
    }

    private static string? ColumnFault(CardTable table, int index)
    {
        Pile column = Pile.Column(index);
        int count = table.Count(column);
        int faceDown = 0;
        while (faceDown < count && !table[column, faceDown].FaceUp)
        {
            faceDown++;
        }

        // Column i is dealt i + 1 cards, all but the top face down.
        if (faceDown > index)
        {
            return "has " + Number(faceDown) + " face-down cards, more than its deal leaves";
        }

        if (count > 0 && faceDown == count)
        {
            return "has a face-down top card";
        }

        for (int k = faceDown + 1; k < count; k++)
        {
            TableCard card = table[column, k];
            if (!card.FaceUp)
            {
                return "has " + card.Value + " face down on a face-up card";
            }

            if (!card.GoesOn(table[column, k - 1]))
            {
                return "has " + card.Value + " on " + table[column, k - 1].Value;
            }
        }

        return null;
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}

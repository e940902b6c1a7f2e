using System.Collections.Generic;

namespace Klondike.Game.Model;

/// <summary>
/// Where the keys move the table's focus, as pure functions of the table. Left and Right go along a
/// row (the stock, the waste while it shows a card, the four foundations; the seven columns), Up and
/// Down walk a column's face-up cards and go between the top row and the columns; arriving on a
/// column, the focus takes its top card. Tab and Shift+Tab go round the places that can act. With a
/// group held, a column is one place, where the group would land, and Tab goes round the piles that
/// would take the group.
/// </summary>
public static class FocusMoves
{
    /// <summary>The place made good for the table as it lies now: a card that has gone, or a waste that shows none, gives way to the nearest place there is.</summary>
    public static FocusPlace Settle(CardTable table, FocusPlace at)
    {
        if (at.OnWaste)
        {
            return table.Shown() > 0 ? at : FocusPlace.Stock;
        }

        if (!at.OnColumn)
        {
            return at;
        }

        int count = table.Count(at.Pile);
        if (count == 0)
        {
            return FocusPlace.Column(at.Pile.Index, -1);
        }

        int card = at.Card < 0 || at.Card >= count ? count - 1 : at.Card;
        int first = FirstFaceUp(table, at.Pile);
        return FocusPlace.Column(at.Pile.Index, card < first ? first : card);
    }

    public static FocusPlace Left(CardTable table, FocusPlace at) => Along(table, Settle(table, at), -1);

    public static FocusPlace Right(CardTable table, FocusPlace at) => Along(table, Settle(table, at), 1);

    /// <summary>Up a column to the card under the focused one, and from a column's first face-up card (or with a group held) to the top row.</summary>
    public static FocusPlace Up(CardTable table, FocusPlace at, HeldCards? held)
    {
        at = Settle(table, at);
        if (!at.OnColumn)
        {
            return at;
        }

        if (held == null && at.Card > FirstFaceUp(table, at.Pile))
        {
            return FocusPlace.Column(at.Pile.Index, at.Card - 1);
        }

        // The top-row place nearest above the column, the left one of two as near.
        FocusPlace best = FocusPlace.Stock;
        foreach (FocusPlace place in TopRow(table))
        {
            if (System.Math.Abs(place.Over - at.Over) < System.Math.Abs(best.Over - at.Over))
            {
                best = place;
            }
        }

        return best;
    }

    /// <summary>Down from the top row to the column under the place, and down a column to the card lying on the focused one.</summary>
    public static FocusPlace Down(CardTable table, FocusPlace at, HeldCards? held)
    {
        at = Settle(table, at);
        if (!at.OnColumn)
        {
            return ColumnTop(table, at.Over);
        }

        return held == null && at.Card >= 0 && at.Card < table.Count(at.Pile) - 1 ? FocusPlace.Column(at.Pile.Index, at.Card + 1) : at;
    }

    /// <summary>The next place round that can act (Tab); with a group held, the next pile that takes it. The focus stays when there is none.</summary>
    public static FocusPlace Next(CardTable table, IRuleSet rules, FocusPlace at, HeldCards? held) => Round(table, rules, Settle(table, at), held, 1);

    /// <summary>The place before round that can act (Shift+Tab); with a group held, the pile before that takes it.</summary>
    public static FocusPlace Previous(CardTable table, IRuleSet rules, FocusPlace at, HeldCards? held) => Round(table, rules, Settle(table, at), held, -1);

    /// <summary>The places that can act, in reading order: the stock while a tap changes it, the waste's card, the foundations' top cards, every face-up card of the columns.</summary>
    public static List<FocusPlace> ActingPlaces(CardTable table, IRuleSet rules)
    {
        var places = new List<FocusPlace>();
        if (table.Count(Pile.Stock) > 0 && !rules.StockSpent(table))
        {
            places.Add(FocusPlace.Stock);
        }

        if (table.Shown() > 0)
        {
            places.Add(FocusPlace.Waste);
        }

        for (int i = 0; i < Pile.FOUNDATIONS; i++)
        {
            if (table.Count(Pile.Foundation(i)) > 0)
            {
                places.Add(FocusPlace.Foundation(i));
            }
        }

        for (int j = 0; j < Pile.COLUMNS; j++)
        {
            Pile column = Pile.Column(j);
            for (int k = 0; k < table.Count(column); k++)
            {
                if (table[column, k].FaceUp)
                {
                    places.Add(FocusPlace.Column(j, k));
                }
            }
        }

        return places;
    }

    /// <summary>The piles that would take the held group, in reading order, each as the place the focus rests on there.</summary>
    public static List<FocusPlace> Landings(CardTable table, HeldCards held)
    {
        var places = new List<FocusPlace>();
        for (int i = 0; i < Pile.FOUNDATIONS; i++)
        {
            if (Rules.MayMove(table, held.From, held.Index, held.Count, Pile.Foundation(i)))
            {
                places.Add(FocusPlace.Foundation(i));
            }
        }

        for (int j = 0; j < Pile.COLUMNS; j++)
        {
            if (Rules.MayMove(table, held.From, held.Index, held.Count, Pile.Column(j)))
            {
                places.Add(ColumnTop(table, j));
            }
        }

        return places;
    }

    private static FocusPlace Round(CardTable table, IRuleSet rules, FocusPlace at, HeldCards? held, int step)
    {
        List<FocusPlace> stops = held is HeldCards group ? Landings(table, group) : ActingPlaces(table, rules);
        if (stops.Count == 0)
        {
            return at;
        }

        // With a group held a column is one stop, whichever of its cards the focus was on.
        int here = Order(at, held != null);
        if (step > 0)
        {
            foreach (FocusPlace stop in stops)
            {
                if (Order(stop, held != null) > here)
                {
                    return stop;
                }
            }

            return stops[0];
        }

        for (int i = stops.Count - 1; i >= 0; i--)
        {
            if (Order(stops[i], held != null) < here)
            {
                return stops[i];
            }
        }

        return stops[^1];
    }

    private static int Order(FocusPlace place, bool wholeColumns) => place.Spot * (CardTable.CAPACITY + 1) + (wholeColumns ? 0 : place.Card + 1);

    private static FocusPlace Along(CardTable table, FocusPlace at, int step)
    {
        if (at.OnColumn)
        {
            int j = System.Math.Clamp(at.Pile.Index + step, 0, Pile.COLUMNS - 1);
            return j == at.Pile.Index ? at : ColumnTop(table, j);
        }

        List<FocusPlace> row = TopRow(table);
        int i = row.IndexOf(at);
        return row[System.Math.Clamp(i + step, 0, row.Count - 1)];
    }

    // The waste is a place of the row only while it shows a card.
    private static List<FocusPlace> TopRow(CardTable table)
    {
        var row = new List<FocusPlace> { FocusPlace.Stock };
        if (table.Shown() > 0)
        {
            row.Add(FocusPlace.Waste);
        }

        for (int i = 0; i < Pile.FOUNDATIONS; i++)
        {
            row.Add(FocusPlace.Foundation(i));
        }

        return row;
    }

    private static FocusPlace ColumnTop(CardTable table, int column) => FocusPlace.Column(column, table.Count(Pile.Column(column)) - 1);

    // A column at rest always shows its top card; one whose top is still to turn up counts its top card.
    private static int FirstFaceUp(CardTable table, Pile column)
    {
        int count = table.Count(column);
        for (int k = 0; k < count; k++)
        {
            if (table[column, k].FaceUp)
            {
                return k;
            }
        }

        return count - 1;
    }
}

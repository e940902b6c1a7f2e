using System.Collections.Generic;

namespace Klondike.Game.Model;

/// <summary>
/// The twelve piles as the rules read them, each from its bottom card to its top card: the stock
/// (with the shown cards face up at its end), the four foundations and the seven columns.
/// </summary>
public readonly struct TableView
{
    public TableView(IReadOnlyList<TableCard> stock, IReadOnlyList<IReadOnlyList<TableCard>> foundations, IReadOnlyList<IReadOnlyList<TableCard>> columns)
    {
        Stock = stock;
        Foundations = foundations;
        Columns = columns;
    }

    public IReadOnlyList<TableCard> Stock { get; }

    public IReadOnlyList<IReadOnlyList<TableCard>> Foundations { get; }

    public IReadOnlyList<IReadOnlyList<TableCard>> Columns { get; }

    /// <summary>How many cards the stock shows: the face-up cards at its end, the last of them the one that plays.</summary>
    public int Shown
    {
        get
        {
            int shown = 0;
            while (shown < Stock.Count && Stock[Stock.Count - 1 - shown].FaceUp)
            {
                shown++;
            }

            return shown;
        }
    }

    public IReadOnlyList<TableCard> this[Pile pile] => pile.Kind switch
    {
        PileKind.Stock => Stock,
        PileKind.Foundation => Foundations[pile.Index],
        _ => Columns[pile.Index],
    };

    /// <summary>Where the card lies: the stock first, then the foundations, then the columns; false when in none.</summary>
    public bool TryFind(TableCard card, out Pile pile, out int index)
    {
        index = IndexOf(Stock, card);
        if (index >= 0)
        {
            pile = Pile.Stock;
            return true;
        }

        for (int i = 0; i < Foundations.Count; i++)
        {
            index = IndexOf(Foundations[i], card);
            if (index >= 0)
            {
                pile = Pile.Foundation(i);
                return true;
            }
        }

        for (int i = 0; i < Columns.Count; i++)
        {
            index = IndexOf(Columns[i], card);
            if (index >= 0)
            {
                pile = Pile.Column(i);
                return true;
            }
        }

        pile = default;
        return false;
    }

    private static int IndexOf(IReadOnlyList<TableCard> pile, TableCard card)
    {
        for (int i = 0; i < pile.Count; i++)
        {
            if (ReferenceEquals(pile[i], card))
            {
                return i;
            }
        }

        return -1;
    }
}

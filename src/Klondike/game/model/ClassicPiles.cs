using System.Collections.Generic;

namespace Klondike.Game.Model;

/// <summary>
/// The table's lists as the classic steps change them: the stock and waste in one list (the face-down
/// stock first, its top card last among them, then the face-up waste, its top card last), the four
/// foundations and the seven columns.
/// </summary>
public readonly struct ClassicPiles<T>
    where T : TableCard
{
    public ClassicPiles(List<T> deck, List<List<T>> foundations, List<List<T>> columns)
    {
        Deck = deck;
        Foundations = foundations;
        Columns = columns;
    }

    public List<T> Deck { get; }

    public List<List<T>> Foundations { get; }

    public List<List<T>> Columns { get; }

    public TableView View => new(Deck, Foundations, Columns);

    public List<T> this[Pile pile] => pile.Kind switch
    {
        PileKind.Stock => Deck,
        PileKind.Foundation => Foundations[pile.Index],
        _ => Columns[pile.Index],
    };
}

using System.Globalization;

namespace Klondike.Game.Model;

/// <summary>
/// A place the keyboard's focus rests on: the stock, the waste's playable card, a foundation, or a
/// column with one of its cards (-1 on an empty column). The stock and the waste are one pile of
/// the table but two places: one turns, the other plays its top card.
/// </summary>
public readonly record struct FocusPlace
{
    private FocusPlace(Pile pile, bool onWaste, int card)
    {
        Pile = pile;
        OnWaste = onWaste;
        Card = card;
    }

    public static FocusPlace Stock => new(Pile.Stock, false, -1);

    public static FocusPlace Waste => new(Pile.Stock, true, -1);

    /// <summary>The pile the place lies on; the stock's for the waste too.</summary>
    public Pile Pile { get; }

    /// <summary>The place is the waste's top card rather than the stock.</summary>
    public bool OnWaste { get; }

    /// <summary>On a column, the place of the card in it, or -1 on an empty column; -1 elsewhere.</summary>
    public int Card { get; }

    public bool OnColumn => Pile.Kind == PileKind.Column;

    /// <summary>The place in reading order: the top row from the stock to the last foundation, then the columns from the first.</summary>
    internal int Spot => Pile.Kind switch
    {
        PileKind.Stock => OnWaste ? 1 : 0,
        PileKind.Foundation => 2 + Pile.Index,
        _ => 2 + Pile.FOUNDATIONS + Pile.Index,
    };

    /// <summary>The column the place lies over or in: the stock over the first, the waste over the second, the foundations over the last four.</summary>
    internal int Over => Pile.Kind switch
    {
        PileKind.Stock => OnWaste ? 1 : 0,
        PileKind.Foundation => Pile.COLUMNS - Pile.FOUNDATIONS + Pile.Index,
        _ => Pile.Index,
    };

    public static FocusPlace Foundation(int index) => new(Pile.Foundation(index), false, -1);

    public static FocusPlace Column(int index, int card) => new(Pile.Column(index), false, card);

    /// <summary>"s", "w", "f0" to "f3", "c0" to "c6" with ":" and the card's place on a column that holds cards.</summary>
    public override string ToString() =>
        OnWaste ? "w" : OnColumn && Card >= 0 ? Pile + ":" + Card.ToString(CultureInfo.InvariantCulture) : Pile.ToString();
}

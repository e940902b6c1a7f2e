namespace Klondike.Game.Model;

/// <summary>
/// What the hint shows: a card that can move and the pile it can go to, and, failing that, the
/// stock card to mark as a prompt to turn the stock.
/// </summary>
public readonly record struct HintMove
{
    /// <summary>No card to move and no stock card to mark.</summary>
    public static HintMove None => new() { StockCard = -1 };

    /// <summary>The card to move, with the cards lying on it; none when no card has a move.</summary>
    public TableCard? Card { get; init; }

    /// <summary>Where the card can go.</summary>
    public Pile Target { get; init; }

    /// <summary>The card goes onto the top card of a column rather than on an empty place.</summary>
    public bool OntoCard { get; init; }

    /// <summary>With no card to move: the place in the stock of the card to mark, or -1 for none.</summary>
    public int StockCard { get; init; }
}

namespace Klondike.Game.Model;

/// <summary>
/// What the hint shows: a card that can move and the pile it can go to; failing that, the stock card
/// to mark as a prompt to turn the stock, or the empty stock place as a prompt to turn the waste over.
/// </summary>
public readonly record struct HintMove
{
    /// <summary>No card to move and nothing of the stock to mark.</summary>
    public static HintMove None => new() { StockCard = -1 };

    /// <summary>The card to move, with the cards lying on it; none when no card has a move.</summary>
    public PlayingCard? Card { get; init; }

    /// <summary>Where the card can go.</summary>
    public Pile Target { get; init; }

    /// <summary>The card goes onto the top card of a column rather than on an empty place.</summary>
    public bool OntoCard { get; init; }

    /// <summary>With no card to move: the place in the stock of the card to mark, or -1 for none.</summary>
    public int StockCard { get; init; }

    /// <summary>With no card to move and no stock card: the empty stock place is marked, the waste can be turned over.</summary>
    public bool StockPlace { get; init; }
}

namespace Klondike.Game.Model;

/// <summary>What a classic step did.</summary>
public enum ClassicStepKind
{
    /// <summary>A group laid from one pile on another.</summary>
    Move,

    /// <summary>Cards turned from the stock onto the waste.</summary>
    Turn,

    /// <summary>The whole waste turned back over into the stock.</summary>
    Recycle,
}

/// <summary>
/// One step of a classic game, as the undo history keeps it: enough to take the step back exactly.
/// A move names its two piles and how many cards it took, and whether the card it uncovered lay
/// face down (the move turns it up, its undo turns it down again); a turn names how many cards it
/// turned.
/// </summary>
public readonly record struct ClassicStep(ClassicStepKind Kind, Pile From, Pile To, int Count, bool TurnedUnder)
{
    public static ClassicStep Turned(int count) => new(ClassicStepKind.Turn, Pile.Stock, Pile.Stock, count, false);

    public static ClassicStep Recycled(int count) => new(ClassicStepKind.Recycle, Pile.Stock, Pile.Stock, count, false);

    public static ClassicStep Moved(Pile from, Pile to, int count, bool turnedUnder) => new(ClassicStepKind.Move, from, to, count, turnedUnder);
}

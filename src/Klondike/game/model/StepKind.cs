namespace Klondike.Game.Model;

/// <summary>What a step of the table does.</summary>
public enum StepKind : byte
{
    /// <summary>A group laid from the top of one pile on another; it may turn up the card it uncovers.</summary>
    Move,

    /// <summary>Cards turned from the stock onto the waste, face up.</summary>
    Turn,

    /// <summary>The whole waste turned back over into the stock.</summary>
    Recycle,

    /// <summary>The endless stock: the shown cards go back under it, it is reshuffled and shows new ones.</summary>
    Reshuffle,

    /// <summary>A pile's face-down top card turned face up.</summary>
    Reveal,
}

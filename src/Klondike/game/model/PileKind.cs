namespace Klondike.Game.Model;

/// <summary>The kinds of pile on the table.</summary>
public enum PileKind
{
    /// <summary>The stock and the cards turned over from it, in one list.</summary>
    Stock,
    Foundation,
    Column,
}

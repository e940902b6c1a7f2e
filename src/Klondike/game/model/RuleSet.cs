namespace Klondike.Game.Model;

/// <summary>The two games the table plays: the endless stock (the default) and classic Klondike.</summary>
public enum RuleSet
{
    /// <summary>Every tap puts the shown cards back, reshuffles the whole stock and shows new ones.</summary>
    EndlessStock = 0,

    /// <summary>The stock is dealt once, in order, and turns through a waste that builds up.</summary>
    Classic = 1,
}

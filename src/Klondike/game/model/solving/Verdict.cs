namespace Klondike.Game.Model.Solving;

/// <summary>What the solver found about a table.</summary>
public enum Verdict
{
    /// <summary>A line of play wins from the table; the answer holds it.</summary>
    Winnable,

    /// <summary>Every position the table can reach was searched, and none is won.</summary>
    NotWinnable,

    /// <summary>The budget ran out, or the question was dropped, before either was shown.</summary>
    Undecided,
}

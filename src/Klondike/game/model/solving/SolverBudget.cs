using System;

namespace Klondike.Game.Model.Solving;

/// <summary>
/// How far a search may go: a number of positions, and a time in milliseconds read from a clock
/// the caller gives (none, or a time of 0, leaves the positions alone to decide). Positions make an
/// answer the same on every machine; the time keeps a live question short on a slow one.
/// </summary>
public readonly record struct SolverBudget(long Positions, int Milliseconds = 0, Func<int>? Clock = null)
{
    /// <summary>Stops at the positions given, whatever the time.</summary>
    public static SolverBudget Of(long positions) => new(positions);
}

using System;

namespace Klondike.Game.Model.Solving;

/// <summary>
/// How long the search for a winnable deal may go on: positions for each shuffle, at most so many
/// shuffles, and a time in milliseconds for them all, read from the clock given (none: no time limit).
/// </summary>
public readonly record struct DealBudget(long PositionsPerShuffle, int Shuffles, int Milliseconds = 0, Func<int>? Clock = null);

using System;
using System.Collections.Generic;

namespace Klondike.Game.Model.Solving;

/// <summary>
/// The solver's answer: the verdict, for a win the line of play from the table asked about (every
/// stock click, recycle and move as the game makes it, in order), and the positions searched.
/// </summary>
public sealed record SolverAnswer(Verdict Verdict, IReadOnlyList<TableStep> Line, long Positions)
{
    /// <summary>An answer that holds no line.</summary>
    public static SolverAnswer Without(Verdict verdict, long positions) => new(verdict, Array.Empty<TableStep>(), positions);
}

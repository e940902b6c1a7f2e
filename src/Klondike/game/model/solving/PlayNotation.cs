using System.Collections.Generic;
using System.Globalization;

namespace Klondike.Game.Model.Solving;

/// <summary>
/// A solver's answer written out, as the command line prints it: one line with the verdict, and for
/// a win one line a step: "turn" for a click on the stock, "recycle" for the waste turned back, and
/// "CARD FROM -> TO" for a move, where CARD is the lowest card moved (written rank then suit: "10H",
/// "QS") and FROM and TO are "waste", "column N" (1 to 7) or "foundation".
/// </summary>
public static class PlayNotation
{
    private static readonly string[] ranks = { "A", "2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K" };

    /// <summary>The verdict's line: "winnable in N moves", "not winnable" or "undecided after N positions".</summary>
    public static string Verdict(SolverAnswer answer) => answer.Verdict switch
    {
        Solving.Verdict.Winnable => "winnable in " + Number(answer.Line.Count) + (answer.Line.Count == 1 ? " move" : " moves"),
        Solving.Verdict.NotWinnable => "not winnable",
        _ => "undecided after " + Number(answer.Positions) + " positions",
    };

    /// <summary>The steps of a line from the table given, one line each.</summary>
    public static List<string> Steps(CardTable start, IReadOnlyList<TableStep> line)
    {
        CardTable table = start.Copy();
        var lines = new List<string>(line.Count);
        foreach (TableStep step in line)
        {
            lines.Add(Step(table, step));
            table.Apply(step);
        }

        return lines;
    }

    /// <summary>One step as the table lies before it.</summary>
    public static string Step(CardTable before, TableStep step) => step.Kind switch
    {
        StepKind.Turn => "turn",
        StepKind.Recycle => "recycle",
        StepKind.Move => Card(before[step.From, before.Count(step.From) - step.Count].Value) + " " + Place(step.From) + " -> " + Place(step.To),
        _ => step.ToString(),
    };

    /// <summary>Rank then suit: "AS", "10H", "QD".</summary>
    public static string Card(PlayingCard card) => ranks[card.Number] + card.Suit.ToString()[0].ToString(CultureInfo.InvariantCulture);

    /// <summary>"waste", "foundation" or "column N", the columns counted from 1 on the left.</summary>
    public static string Place(Pile pile) => pile.Kind switch
    {
        PileKind.Stock => "waste",
        PileKind.Foundation => "foundation",
        _ => "column " + Number(pile.Index + 1),
    };

    private static string Number(long n) => n.ToString(CultureInfo.InvariantCulture);
}

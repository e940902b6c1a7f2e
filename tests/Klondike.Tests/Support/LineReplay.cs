using System.Collections.Generic;
using System.Globalization;
using Klondike.Game.Model;

namespace Klondike.Tests.Support;

/// <summary>
/// Plays a solver's line on a copy of the table through the game's own rules, as a player would: a
/// turn or a recycle must be what a click on the stock makes, a move must pick up exactly the cards
/// it names and be one the rules allow. Gives what went wrong, or null when the line ends won.
/// </summary>
public static class LineReplay
{
    public static string? Fault(CardTable start, IReadOnlyList<TableStep> line, int draw, int passes)
    {
        CardTable table = start.Copy();
        var rules = new ClassicRules(passes);
        for (int k = 0; k < line.Count; k++)
        {
            TableStep step = line[k];
            string at = "step " + k.ToString(CultureInfo.InvariantCulture) + " (" + step + ") ";
            if (step.Kind == StepKind.Move)
            {
                int index = table.Count(step.From) - step.Count;
                if (index < 0 || Rules.PickUp(table, step.From, index) != step.Count)
                {
                    return at + "does not pick up its cards on " + table;
                }

                if (!Rules.MayMove(table, step.From, index, step.Count, step.To) || Rules.MoveStep(table, step.From, step.Count, step.To) != step)
                {
                    return at + "is a move the rules refuse on " + table;
                }

                table.Do(step, rules.UndoDepth);
            }
            else if (!rules.TapStock(table, draw, 0, out TableStep made) || made != step)
            {
                return at + "is not what a click on the stock makes (" + made + ") on " + table;
            }
        }

        return Rules.IsWon(table) ? null : "the line ends on a table not won: " + table;
    }
}

using System.Collections.Generic;
using System.Globalization;
using System.Text;
using Klondike.Game.Model;

namespace Klondike.Saving;

/// <summary>
/// A classic game's history as the saved game writes it: one line of tokens for every
/// <see cref="STEPS_A_LINE"/> steps, each step a few characters and a run of turns of the same
/// size one token ("t3*12"). A line once made is kept for as long as the table holds its steps, so
/// a save makes only the last line anew and hands the writer the others as they are: a move's save
/// costs the same at the fiftieth step and at the thirty-thousandth.
/// </summary>
/// <remarks>
/// Tokens: "t" and the cards of a turn, with "*" and how many turns of that size follow each other;
/// "r" and the cards of a recycle; a move as its two piles ("s", "f0" to "f3", "c0" to "c6"), then
/// ":" and its cards when it moves more than one, then "+" when it turned up the card it uncovered.
/// </remarks>
public sealed class SavedHistory
{
    /// <summary>Steps written on one line of the file.</summary>
    public const int STEPS_A_LINE = 64;

    private readonly List<string> lines = new();
    private readonly List<long> lastStamps = new();
    private CardTable? table;
    private bool toldTooLong;

    /// <summary>True the first time a history too long to be written is met: the log tells it once, not at every move.</summary>
    public bool FirstTooLong()
    {
        bool first = !toldTooLong;
        toldTooLong = true;
        return first;
    }

    /// <summary>The history's lines for the table's undo list, each beginning with its line break and indent.</summary>
    public IReadOnlyList<string> Lines(CardTable of)
    {
        IReadOnlyList<TableStep> history = of.UndoCommands;
        if (!ReferenceEquals(of, table))
        {
            table = of;
            lines.Clear();
            lastStamps.Clear();
        }

        // A line stays while its last step does: its mark says no step up to it changed.
        while (lines.Count > 0 && (lines.Count * STEPS_A_LINE > history.Count || of.UndoStamp(lines.Count * STEPS_A_LINE - 1) != lastStamps[^1]))
        {
            lines.RemoveAt(lines.Count - 1);
            lastStamps.RemoveAt(lastStamps.Count - 1);
        }

        while ((lines.Count + 1) * STEPS_A_LINE <= history.Count)
        {
            int first = lines.Count * STEPS_A_LINE;
            lines.Add(Line(history, first, STEPS_A_LINE));
            lastStamps.Add(of.UndoStamp(first + STEPS_A_LINE - 1));
        }

        var all = new List<string>(lines.Count + 1);
        all.AddRange(lines);
        int done = lines.Count * STEPS_A_LINE;
        if (done < history.Count)
        {
            all.Add(Line(history, done, history.Count - done));
        }

        return all;
    }

    /// <summary>The lines of any list of steps, made anew.</summary>
    public static IReadOnlyList<string> LinesOf(IReadOnlyList<TableStep> history)
    {
        var all = new List<string>(history.Count / STEPS_A_LINE + 1);
        for (int first = 0; first < history.Count; first += STEPS_A_LINE)
        {
            all.Add(Line(history, first, System.Math.Min(STEPS_A_LINE, history.Count - first)));
        }

        return all;
    }

    private static string Line(IReadOnlyList<TableStep> history, int first, int count)
    {
        var text = new StringBuilder(8 + count * 6);
        text.Append("\n    ");
        int end = first + count;
        for (int k = first; k < end; k++)
        {
            if (k > first)
            {
                text.Append(' ');
            }

            TableStep step = history[k];
            switch (step.Kind)
            {
                case StepKind.Turn:
                    int times = 1;
                    while (k + times < end && history[k + times] == step)
                    {
                        times++;
                    }

                    text.Append('t').Append(Number(step.Count));
                    if (times > 1)
                    {
                        text.Append('*').Append(Number(times));
                        k += times - 1;
                    }

                    break;
                case StepKind.Recycle:
                    text.Append('r').Append(Number(step.Count));
                    break;
                default:
                    text.Append(step.From.ToString()).Append(step.To.ToString());
                    if (step.Count != 1)
                    {
                        text.Append(':').Append(Number(step.Count));
                    }

                    if (step.TurnedUnder)
                    {
                        text.Append('+');
                    }

                    break;
            }
        }

        return text.ToString();
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}

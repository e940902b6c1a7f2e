using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Xml;
using Klondike.Game.Model;

namespace Klondike.Saving;

/// <summary>
/// The classic part of a saved game as the reader meets it: the root's rules, passes and recycles,
/// then the history's steps. Anything not as the game writes it is the fault; a file whose root
/// names no rules is an endless game's, with no classic state.
/// </summary>
internal sealed class ClassicReading
{
    private readonly List<TableStep> steps = new();
    private bool classic;
    private bool historyFound;
    private int passes;
    private int recycles;
    private int count;

    public string? Fault { get; private set; }

    /// <summary>The classic game read, once the whole file has been read; null for an endless game's file or a fault.</summary>
    public SavedRules? State { get; private set; }

    /// <summary>True while the reader is inside the history element.</summary>
    public bool InHistory { get; set; }

    public void ReadRoot(XmlReader reader)
    {
        string? rules = reader.GetAttribute("rules");
        if (rules == null)
        {
            return;
        }

        classic = true;
        if (rules != ClassicRules.NAME)
        {
            Fault = "\"cards\" names the rules \"" + rules + "\"";
        }
        else if (!Storage.ReadInt(reader, "passes", out passes, out string? missing) || !Storage.ReadInt(reader, "recycles", out recycles, out missing))
        {
            Fault = "\"cards\" has " + missing;
        }
        else if (!ClassicRules.PassChoices.Contains(passes))
        {
            Fault = "\"cards\" allows " + Number(passes) + " passes";
        }
    }

    public void ReadHistory(XmlReader reader)
    {
        // An endless game's file is read as it always was: an element it does not know is passed over.
        if (!classic)
        {
            return;
        }

        if (historyFound)
        {
            Fault ??= "there are two \"history\" elements";
            return;
        }

        historyFound = true;
        InHistory = true;
        if (!Storage.ReadInt(reader, "count", out count, out string? missing))
        {
            Fault ??= "\"history\" has " + missing;
        }
        else if (count > Storage.MAX_HISTORY_STEPS)
        {
            Fault ??= "\"history\" holds " + Number(count) + " steps, more than the " + Number(Storage.MAX_HISTORY_STEPS) + " a game can save";
        }
    }

    /// <summary>
    /// The history's steps as the game writes them, a few characters each (see <see cref="SavedHistory"/>);
    /// a token not as the game writes it is the fault, and so are more steps than the history says it holds.
    /// </summary>
    public void ReadTokens(string text)
    {
        foreach (string token in text.Split((char[]?)null, System.StringSplitOptions.RemoveEmptyEntries))
        {
            if (Fault != null)
            {
                return;
            }

            if (Step(token) is not (TableStep step, int times))
            {
                Fault = "step " + Number(steps.Count) + " is not read: \"" + (token.Length > 20 ? token[..20] + "..." : token) + "\"";
                return;
            }

            // A run is taken at its word only as far as the history's own count: a file cannot make it hold more.
            if (times > count - steps.Count)
            {
                Fault = "\"history\" holds more steps than " + Number(count);
                return;
            }

            for (int k = 0; k < times; k++)
            {
                steps.Add(step);
            }
        }
    }

    public void ReadStep(XmlReader reader)
    {
        if (Fault != null)
        {
            return;
        }

        string where = "step " + Number(steps.Count) + " ";
        if (!Storage.ReadInt(reader, "count", out int cards, out string? missing))
        {
            Fault = where + "has " + missing;
            return;
        }

        switch (reader.GetAttribute("kind"))
        {
            case "turn":
                steps.Add(TableStep.Turned(cards));
                return;
            case "recycle":
                steps.Add(TableStep.Recycled(cards));
                return;
            case "move":
                break;
            default:
                Fault = where + "has no readable \"kind\"";
                return;
        }

        string? turned = reader.GetAttribute("turned");
        if (ReadPile(reader.GetAttribute("from")) is not Pile from || ReadPile(reader.GetAttribute("to")) is not Pile to || (turned != "true" && turned != "false"))
        {
            Fault = where + "names no move";
            return;
        }

        steps.Add(TableStep.Moved(from, to, cards, turned == "true"));
    }

    /// <summary>Called once the whole document has been read.</summary>
    public void End()
    {
        if (!classic || Fault != null)
        {
            return;
        }

        if (!historyFound)
        {
            Fault = "there is no \"history\" element";
        }
        else if (count != steps.Count)
        {
            Fault = "\"history\" holds " + Number(steps.Count) + " steps, not " + Number(count);
        }
        else
        {
            State = new SavedRules(ClassicRules.NAME, passes, recycles, steps);
        }
    }

    // "t3", "t3*12", "r21", "c6c5+", "sc4", "c4c1:2+": as SavedHistory writes them and no other way.
    private static (TableStep Step, int Times)? Step(string token)
    {
        switch (token[0])
        {
            case 't':
            {
                int star = token.IndexOf('*', System.StringComparison.Ordinal);
                if (!Plain(star < 0 ? token[1..] : token[1..star], out int cards) || cards > CardTable.CAPACITY)
                {
                    return null;
                }

                int times = 1;
                if (star >= 0 && (!Plain(token[(star + 1)..], out times) || times < 2))
                {
                    return null;
                }

                return (TableStep.Turned(cards), times);
            }

            case 'r':
                return Plain(token[1..], out int stock) && stock <= CardTable.CAPACITY ? (TableStep.Recycled(stock), 1) : null;
        }

        int at = 0;
        if (ReadPile(token, ref at) is not Pile from || ReadPile(token, ref at) is not Pile to)
        {
            return null;
        }

        bool turned = token.EndsWith('+');
        string rest = token[at..(turned ? token.Length - 1 : token.Length)];
        int moved = 1;
        if (rest.Length > 0 && (rest[0] != ':' || !Plain(rest[1..], out moved) || moved < 2 || moved > CardTable.CAPACITY))
        {
            return null;
        }

        return (TableStep.Moved(from, to, moved, turned), 1);
    }

    private static Pile? ReadPile(string token, ref int at)
    {
        if (at < token.Length && token[at] == 's')
        {
            at++;
            return Pile.Stock;
        }

        if (at + 1 >= token.Length)
        {
            return null;
        }

        Pile? pile = ReadPile(token.Substring(at, 2));
        if (pile != null)
        {
            at += 2;
        }

        return pile;
    }

    // Digits with no sign and no leading zero, as the game writes numbers.
    private static bool Plain(string text, out int value)
    {
        value = 0;
        return text.Length > 0 && (text == "0" || text[0] != '0') && text.All(char.IsAsciiDigit)
            && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
    }

    // As a pile prints itself: "s", "f0" to "f3", "c0" to "c6".
    private static Pile? ReadPile(string? name) => name switch
    {
        "s" => Pile.Stock,
        { Length: 2 } when name[0] == 'f' && name[1] >= '0' && name[1] <= '3' => Pile.Foundation(name[1] - '0'),
        { Length: 2 } when name[0] == 'c' && name[1] >= '0' && name[1] <= '6' => Pile.Column(name[1] - '0'),
        _ => null,
    };

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}

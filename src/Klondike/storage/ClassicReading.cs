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

    public static string KindName(StepKind kind) => kind switch
    {
        StepKind.Turn => "turn",
        StepKind.Recycle => "recycle",
        _ => "move",
    };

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

using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Text;
using System.Xml;
using Klondike.Config;
using Klondike.Game.Art;
using Klondike.Game.Model;
using Klondike.Engine.Hosting;
using Klondike.Engine.Storage;

namespace Klondike.Saving;

/// <summary>
/// The game in progress, kept in "GameState.xml" in the host's data directory: every pile's cards in
/// list order and the game clock. Static operations only; the host is passed in, so nothing is kept
/// between calls. The file is written from the table's model and read back into piles of the model's cards.
/// </summary>
/// <remarks>
/// What the reader gives for a file that is not the one the game wrote: a missing, unreadable or
/// malformed file gives empty piles and one "Error Storage load XML: " line, and so does anything that
/// is not a regular file of at most 16 MiB (a pipe or a device reads as empty); a well-formed file
/// whose root is not "cards", or that has no element of a pile, gives that pile empty; a "card"
/// element that lacks one of its six attributes, or whose attributes are not as the game writes them
/// (a number with a sign, a space or a leading zero, a flag other than true or false, a suit, number,
/// colour or name that are not one card), is left out and the other cards of the pile are given. Each
/// of these is named as the fault; the restore deals a new game on any fault (see RestoreGame).
/// </remarks>
public static class Storage
{
    /// <summary>The file's name in the data directory.</summary>
    public const string FILE_NAME = "GameState.xml";

    /// <summary>The pile elements in the order they are written.</summary>
    public static readonly IReadOnlyList<string> PILE_NAMES = new[]
    {
        "deck", "stack0", "stack1", "stack2", "stack3",
        "slot0", "slot1", "slot2", "slot3", "slot4", "slot5", "slot6",
    };

    // The clock is written in the general form; no spaces or digit groups.
    private const NumberStyles TimeStyle = NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent;

    // The file is only ever data: no DTD, so no entity can pull in another file or blow up the reader.
    private static readonly XmlReaderSettings readerSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
        IgnoreWhitespace = true,
        CloseInput = true,
    };

    /// <summary>The full path of the saved game on this host.</summary>
    public static string PathOf(GameHost host) => Path.Combine(host.DataDirectory, FILE_NAME);

    /// <summary>
    /// A saved game is about 5 KB and a step of a classic game's history a few bytes more; a file
    /// larger than this is not the game's and is not read. The game writes none larger: the most
    /// steps it reads back, at the most bytes a step can take, stay well below it.
    /// </summary>
    public const int MAX_FILE_BYTES = 16 * 1024 * 1024;

    /// <summary>
    /// The most steps of a classic game's history the game writes and reads back: a step a second
    /// for more than eleven days of one game. A history past it is not saved, and the last file stays.
    /// </summary>
    public const int MAX_HISTORY_STEPS = 1_000_000;

    /// <summary>
    /// Stores the clock as "Time", then hands the whole table's file to the writer, which replaces the
    /// old file in one step; no frame waits for the disk. The result tells when the file has landed.
    /// Should the disk refuse it, the last good file stays, the failure is logged once, and play goes
    /// on; the next save point tries again.
    /// </summary>
    /// <remarks>
    /// A history kept between saves (<paramref name="history"/>) writes only its last line anew. A
    /// history longer than the reader takes back is not written at all: the last file stays, with
    /// one line, rather than a file the next start would refuse.
    /// </remarks>
    public static FileWrite Save(GameHost host, CardTable table, float time, SavedRules? rules = null, SavedHistory? history = null)
    {
        string path = PathOf(host);
        host.Log.Line("Path: " + path);

        host.Preferences.SetFloat(PrefKeys.TIME, time);
        host.Preferences.Save();

        if (rules != null && rules.History.Count > MAX_HISTORY_STEPS)
        {
            if (history?.FirstTooLong() ?? true)
            {
                host.Log.Line(FILE_NAME + " is not saved: its history of " + Number(rules.History.Count) + " steps is more than the " + Number(MAX_HISTORY_STEPS) + " a start reads back; the last saved game stays");
            }

            return FileWrite.Refused(path, "the history is too long");
        }

        // A kill or crash while writing leaves the previous file whole.
        return host.Files.Write(path, Parts(table, time, rules, history));
    }

    /// <summary>The whole file as it is written, built in memory.</summary>
    /// <remarks>
    /// A game whose rules have a part of their own (classic play) writes the endless stock's file with
    /// its rules, passes and recycles on the root and its undo history after the piles; an endless
    /// game's file is written as it always was.
    /// </remarks>
    internal static string Text(CardTable table, float time, SavedRules? rules = null) => string.Concat(Parts(table, time, rules, null));

    /// <summary>The whole file in the parts it is written in: the root and the piles, the history's lines, the end.</summary>
    private static List<string> Parts(CardTable table, float time, SavedRules? rules, SavedHistory? history)
    {
        var text = new StringBuilder(8192);
        text.Append("<cards time=\"").Append(FormatTime(time)).Append('"');
        if (rules != null)
        {
            text.Append(" rules=\"");
            AppendEscaped(text, rules.Name);
            text.Append("\" passes=\"").Append(Number(rules.Passes))
                .Append("\" recycles=\"").Append(Number(rules.Recycles)).Append('"');
        }

        text.Append('>');
        for (int p = 0; p < Pile.COUNT; p++)
        {
            AppendPile(text, PILE_NAMES[p], table, Pile.FromNumber(p));
        }

        var parts = new List<string>(3);
        if (rules == null)
        {
            text.Append("\n</cards>");
            parts.Add(text.ToString());
            return parts;
        }

        text.Append("\n  <history count=\"").Append(Number(rules.History.Count)).Append("\">");
        parts.Add(text.ToString());
        parts.AddRange(history != null && ReferenceEquals(rules.History, table.UndoCommands) ? history.Lines(table) : SavedHistory.LinesOf(rules.History));
        parts.Add("\n  </history>\n</cards>");
        return parts;
    }

    /// <summary>
    /// The twelve piles of the saved game in the order of <see cref="PILE_NAMES"/>, read in one pass
    /// over the file; the first fault of the file or of any pile, or null when all read whole.
    /// </summary>
    public static List<TableCard>[] LoadTable(GameHost host, out string? fault) => LoadTable(host, out fault, out _);

    /// <summary>
    /// As <see cref="LoadTable(GameHost, out string?)"/>, and the rules' own part when the file holds
    /// one (null for an endless game's file); a part of the rules that does not read whole is the fault.
    /// </summary>
    public static List<TableCard>[] LoadTable(GameHost host, out string? fault, out SavedRules? rules) => LoadTable(host, out fault, out rules, out _);

    /// <summary>
    /// As <see cref="LoadTable(GameHost, out string?, out SavedRules?)"/>, and the clock the file was
    /// saved at, for a store that has lost its own "Time" (0 when the file's is none a game could have run).
    /// </summary>
    public static List<TableCard>[] LoadTable(GameHost host, out string? fault, out SavedRules? rules, out float time)
    {
        List<TableCard>[] piles = ReadFile(host, out string? fileFault, out string?[] pileFaults, out ClassicReading reading, out time);
        fault = fileFault ?? reading.Fault ?? Array.Find(pileFaults, f => f != null);
        rules = fault == null ? reading.State : null;
        return piles;
    }

    /// <summary>
    /// A saved game's text read as <see cref="LoadTable(GameHost, out string?, out SavedRules?)"/>
    /// reads the file: the twelve piles, the first fault (null when all read whole) and the rules' part.
    /// </summary>
    public static List<TableCard>[] ReadText(string text, out string? fault, out SavedRules? rules)
    {
        var pileFaults = new string?[PILE_NAMES.Count];
        var reading = new ClassicReading();
        List<TableCard>[] piles;
        try
        {
            piles = Read(text, out fault, pileFaults, reading, out _);
        }
        catch (XmlException error)
        {
            fault = "it is not XML: " + error.Message;
            rules = null;
            return EmptyPiles();
        }

        fault ??= reading.Fault ?? Array.Find(pileFaults, f => f != null);
        rules = fault == null ? reading.State : null;
        return piles;
    }

    /// <summary>The cards of the pile element named <paramref name="location"/>; never fails.</summary>
    public static List<TableCard> Load(GameHost host, string location) => Load(host, location, out _);

    /// <summary>As <see cref="Load(GameHost, string)"/>, and says what was missing or broken in the file or that pile, or null when it read whole.</summary>
    public static List<TableCard> Load(GameHost host, string location, out string? fault)
    {
        int k = IndexOfPile(location);
        List<TableCard>[] piles = ReadFile(host, out string? fileFault, out string?[] pileFaults, out _, out _);
        fault = fileFault ?? pileFaults[k];
        return piles[k];
    }

    private static int IndexOfPile(string location)
    {
        for (int k = 0; k < PILE_NAMES.Count; k++)
        {
            if (PILE_NAMES[k] == location)
            {
                return k;
            }
        }

        throw new ArgumentException("not a pile of the saved game: " + location, nameof(location));
    }

    private static List<TableCard>[] ReadFile(GameHost host, out string? fileFault, out string?[] pileFaults, out ClassicReading reading, out float time)
    {
        pileFaults = new string?[PILE_NAMES.Count];
        reading = new ClassicReading();
        time = 0f;
        string path = PathOf(host);
        string text;
        bool exists;
        try
        {
            // Only a regular file of a sensible size is read: a pipe or a link to a device is not waited on or drained.
            // A save still on its way to the disk is read as it was handed over.
            string? read = host.Files.ReadText(path, MAX_FILE_BYTES, out string? refused);
            if (refused != null)
            {
                host.Log.Line("Error Storage load XML: " + FILE_NAME + " is not read, " + refused);
                fileFault = "the file is not read, " + refused;
                return EmptyPiles();
            }

            exists = read != null;
            text = read ?? string.Empty;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            host.Log.Line("Error Storage load XML: " + error.Message);
            fileFault = "the file cannot be read";
            return EmptyPiles();
        }

        try
        {
            return Read(text, out fileFault, pileFaults, reading, out time);
        }
        catch (XmlException error)
        {
            host.Log.Line("Error Storage load XML: " + error.Message);
            fileFault = exists ? "the file cannot be read as XML: " + error.Message : "there is no saved game file";
            Array.Clear(pileFaults);
            reading = new ClassicReading();
            time = 0f;
            return EmptyPiles();
        }
    }

    private static List<TableCard>[] EmptyPiles()
    {
        var piles = new List<TableCard>[PILE_NAMES.Count];
        for (int k = 0; k < piles.Length; k++)
        {
            piles[k] = new List<TableCard>();
        }

        return piles;
    }

    /// <summary>The clock as written: 7 significant digits, or 9 where 7 would not read back to the same value.</summary>
    internal static string FormatTime(float time)
    {
        string text = time.ToString("G7", CultureInfo.InvariantCulture);
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float back) && back.Equals(time))
        {
            return text;
        }

        return time.ToString("G9", CultureInfo.InvariantCulture);
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static void AppendPile(StringBuilder text, string name, CardTable table, Pile pile)
    {
        int count = table.Count(pile);
        text.Append("\n  <").Append(name).Append(" count=\"").Append(Number(count)).Append('"');
        if (count == 0)
        {
            text.Append(" />");
            return;
        }

        text.Append('>');
        for (int k = 0; k < count; k++)
        {
            text.Append("\n    ");
            CardElement(text, table[pile, k], CardTable.RestingOrder(pile, k));
        }

        text.Append("\n  </").Append(name).Append('>');
    }

    /// <summary>
    /// The "card" element of one card as the model holds it, which is as it will rest: with the face a
    /// running turn ends with, and the order its place in its pile gives it.
    /// </summary>
    private static void CardElement(StringBuilder text, TableCard card, int sortingOrder)
    {
        PlayingCard value = card.Value;
        text.Append("<card number=\"").Append(Number(value.Number))
            .Append("\" suit=\"").Append(Number((int)value.Suit))
            .Append("\" color=\"").Append(Number((int)value.Color))
            .Append("\" isOpen=\"").Append(card.FaceUp ? "true" : "false")
            .Append("\" spriteName=\"");
        AppendEscaped(text, CardArt.FaceName(value));
        text.Append("\" so=\"").Append(Number(sortingOrder)).Append("\" />");
    }

    internal static void AppendEscaped(StringBuilder text, string value)
    {
        foreach (char c in value)
        {
            switch (c)
            {
                case '&': text.Append("&amp;"); break;
                case '<': text.Append("&lt;"); break;
                case '>': text.Append("&gt;"); break;
                case '"': text.Append("&quot;"); break;

                // Written as references so that a reader's attribute normalisation keeps them.
                case '\t': text.Append("&#x9;"); break;
                case '\n': text.Append("&#xA;"); break;
                case '\r': text.Append("&#xD;"); break;
                default: text.Append(c); break;
            }
        }
    }

    // Reads through the whole document, so a file cut short anywhere is refused for every pile.
    private static List<TableCard>[] Read(string text, out string? fileFault, string?[] pileFaults, ClassicReading classic, out float time)
    {
        time = 0f;
        List<TableCard>[] piles = EmptyPiles();
        var found = new bool[piles.Length];
        var indices = new int[piles.Length];
        fileFault = null;
        bool rootIsCards = false;
        int inPile = -1;
        using (XmlReader reader = XmlReader.Create(new StringReader(text), readerSettings))
        {
            while (reader.Read())
            {
                if (reader.NodeType == XmlNodeType.Text && reader.Depth == 2 && classic.InHistory)
                {
                    classic.ReadTokens(reader.Value);
                    continue;
                }

                if (reader.NodeType != XmlNodeType.Element)
                {
                    continue;
                }

                switch (reader.Depth)
                {
                    case 0:
                        rootIsCards = reader.Name == "cards";
                        if (!rootIsCards)
                        {
                            fileFault = "the root element is not \"cards\"";
                        }
                        else if (!float.TryParse(reader.GetAttribute("time"), TimeStyle, CultureInfo.InvariantCulture, out float saved))
                        {
                            fileFault = "\"cards\" has no readable \"time\"";
                        }
                        else
                        {
                            // Written so that a NaN, which fails every comparison, counts as no clock.
                            time = saved >= 0f && saved < StoredStats.MAX_SECONDS ? saved : 0f;
                            classic.ReadRoot(reader);
                        }

                        break;
                    case 1:
                        classic.InHistory = false;
                        if (rootIsCards && reader.Name == "history")
                        {
                            classic.ReadHistory(reader);
                            inPile = -1;
                            break;
                        }

                        // Of two elements of one pile the first counts.
                        inPile = rootIsCards ? PileIndex(reader.Name) : -1;
                        if (inPile >= 0 && found[inPile])
                        {
                            inPile = -1;
                        }
                        else if (inPile >= 0)
                        {
                            found[inPile] = true;
                        }

                        break;
                    case 2:
                        if (classic.InHistory && reader.Name == "step")
                        {
                            classic.ReadStep(reader);
                        }
                        else if (inPile >= 0 && reader.Name == "card")
                        {
                            TableCard? card = ReadCard(reader, out string? missing);
                            if (card is TableCard read)
                            {
                                piles[inPile].Add(read);
                            }
                            else
                            {
                                pileFaults[inPile] ??= "card " + indices[inPile].ToString(CultureInfo.InvariantCulture) + " of \"" + PILE_NAMES[inPile] + "\" has " + missing;
                            }

                            indices[inPile]++;
                        }

                        break;
                }
            }
        }

        classic.End();
        for (int k = 0; k < piles.Length; k++)
        {
            if (rootIsCards && !found[k])
            {
                pileFaults[k] ??= "there is no \"" + PILE_NAMES[k] + "\" element";
            }
        }

        return piles;
    }

    private static int PileIndex(string name)
    {
        for (int k = 0; k < PILE_NAMES.Count; k++)
        {
            if (PILE_NAMES[k] == name)
            {
                return k;
            }
        }

        return -1;
    }

    private static TableCard? ReadCard(XmlReader reader, out string? missing)
    {
        string? spriteName = reader.GetAttribute("spriteName");
        if (spriteName == null)
        {
            missing = "no \"spriteName\"";
            return null;
        }

        // The drawing order is read to check it, but the restore rebuilds it from each card's place.
        if (!ReadInt(reader, "so", out _, out missing)
            || !ReadInt(reader, "number", out int number, out missing)
            || !ReadInt(reader, "suit", out int suit, out missing)
            || !ReadInt(reader, "color", out int color, out missing))
        {
            return null;
        }

        // The flag is written "true" or "false"; letter case is ignored, as the file's readers always have, but nothing else.
        string? flag = reader.GetAttribute("isOpen");
        bool isOpen = string.Equals(flag, "true", StringComparison.OrdinalIgnoreCase);
        if (!isOpen && !string.Equals(flag, "false", StringComparison.OrdinalIgnoreCase))
        {
            missing = "no readable \"isOpen\"";
            return null;
        }

        if (suit > (int)SUITS.Clubs || number > PlayingCard.KING)
        {
            missing = "no card of suit " + suit.ToString(CultureInfo.InvariantCulture) + " and number " + number.ToString(CultureInfo.InvariantCulture);
            return null;
        }

        var value = new PlayingCard((SUITS)suit, number);
        if (color != (int)value.Color || spriteName != CardArt.FaceName(value))
        {
            missing = "\"" + spriteName + "\" saved as " + value + " of colour " + color.ToString(CultureInfo.InvariantCulture);
            return null;
        }

        missing = null;
        return new TableCard(value, isOpen);
    }

    // Written as plain decimal digits with no sign and no leading zero; read so and no other way.
    internal static bool ReadInt(XmlReader reader, string name, out int value, out string? missing)
    {
        string? text = reader.GetAttribute(name);
        bool plain = !string.IsNullOrEmpty(text) && (text == "0" || text[0] != '0');
        if (plain && text!.All(char.IsAsciiDigit) && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value))
        {
            missing = null;
            return true;
        }

        value = 0;
        missing = "no readable \"" + name + "\"";
        return false;
    }
}

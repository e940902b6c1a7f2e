using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Numerics;
using System.Text;
using System.Xml;
using Klondike.Config;
using Klondike.Platform.Hosting;
using Klondike.Platform.Storage;
using Card = Klondike.Game.GameScene.Card;

namespace Klondike.Saving;

/// <summary>
/// The game in progress, kept in "GameState.xml" in the host's data directory: every pile's cards in
/// list order and the game clock. Static operations only; the host is passed in, so nothing is kept
/// between calls.
/// </summary>
/// <remarks>
/// What <see cref="Load(GameHost, string)"/> gives for a file that is not the one the game wrote:
/// a missing, unreadable or malformed file gives an empty list and one "Error Storage load XML: " line,
/// and so does anything that is not a regular file of at most 1 MiB (a pipe or a device reads as empty);
/// a well-formed file whose root is not "cards", or that has no element of that pile, gives an empty
/// list; a "card" element that lacks one of its six attributes, or whose number or flag does not
/// parse, is left out and the other cards of the pile are given. A missing or broken "time" changes
/// no list. The restore is told of each of these, and deals a new game instead (see RestoreGame).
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

    /// <summary>A saved game is about 5 KB; a file larger than this is not the game's and is not read.</summary>
    public const int MAX_FILE_BYTES = 1024 * 1024;

    /// <summary>
    /// Stores the clock as "Time", then hands the whole table's file to the writer, which replaces the
    /// old file in one step; no frame waits for the disk. The result tells when the file has landed.
    /// Should the disk refuse it, the last good file stays, the failure is logged once, and play goes
    /// on; the next save point tries again.
    /// </summary>
    public static FileWrite Save(GameHost host, List<Card> deck, List<List<Card>> stacks, List<List<Card>> slots, float time)
    {
        string path = PathOf(host);
        host.Log.Line("Path: " + path);

        host.Preferences.SetFloat(PrefKeys.TIME, time);
        host.Preferences.Save();

        // A kill or crash while writing leaves the previous file whole.
        return host.Files.Write(path, Text(deck, stacks, slots, time));
    }

    /// <summary>The whole file as it is written, built in memory.</summary>
    internal static string Text(List<Card> deck, List<List<Card>> stacks, List<List<Card>> slots, float time)
    {
        var text = new StringBuilder(8192);
        text.Append("<cards time=\"").Append(FormatTime(time)).Append("\">");
        AppendPile(text, "deck", deck);
        for (int i = 0; i < 4; i++)
        {
            AppendPile(text, PILE_NAMES[1 + i], stacks[i]);
        }

        for (int i = 0; i < 7; i++)
        {
            AppendPile(text, PILE_NAMES[5 + i], slots[i]);
        }

        text.Append("\n</cards>");
        return text.ToString();
    }

    /// <summary>New cards, without scene objects, of the pile element named <paramref name="location"/>; never fails.</summary>
    public static List<Card> Load(GameHost host, string location) => Load(host, location, out _);

    /// <summary>As <see cref="Load(GameHost, string)"/>, and says what was missing or broken, or null when the pile read whole.</summary>
    public static List<Card> Load(GameHost host, string location, out string? fault)
    {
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
                fault = "the file is not read, " + refused;
                return new List<Card>();
            }

            exists = read != null;
            text = read ?? string.Empty;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            host.Log.Line("Error Storage load XML: " + error.Message);
            fault = "the file cannot be read";
            return new List<Card>();
        }

        try
        {
            return Read(text, location, out fault);
        }
        catch (XmlException error)
        {
            host.Log.Line("Error Storage load XML: " + error.Message);
            fault = exists ? "the file cannot be read as XML: " + error.Message : "there is no saved game file";
            return new List<Card>();
        }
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

    private static void AppendPile(StringBuilder text, string name, List<Card> cards)
    {
        text.Append("\n  <").Append(name).Append(" count=\"").Append(cards.Count.ToString(CultureInfo.InvariantCulture)).Append('"');
        if (cards.Count == 0)
        {
            text.Append(" />");
            return;
        }

        text.Append('>');
        foreach (Card card in cards)
        {
            text.Append("\n    ");
            CardElement(text, card);
        }

        text.Append("\n  </").Append(name).Append('>');
    }

    /// <summary>
    /// The "card" element of one card as it will rest: with the face its running turn ends with, and
    /// the order it lands with when it is in the hand or on its way to a pile.
    /// </summary>
    private static void CardElement(StringBuilder text, Card card)
    {
        if (card.Renderer == null)
        {
            throw new InvalidOperationException("card " + card + " has no scene object to read its sorting order from");
        }

        text.Append("<card number=\"").Append(card.number.ToString(CultureInfo.InvariantCulture))
            .Append("\" suit=\"").Append(card.suit.ToString(CultureInfo.InvariantCulture))
            .Append("\" color=\"").Append(card.color.ToString(CultureInfo.InvariantCulture))
            .Append("\" isOpen=\"").Append(card.RestsOpen ? "true" : "false")
            .Append("\" spriteName=\"");
        AppendEscaped(text, card.normalSpriteName);
        text.Append("\" so=\"").Append(card.RestingSortingOrder.ToString(CultureInfo.InvariantCulture)).Append("\" />");
    }

    private static void AppendEscaped(StringBuilder text, string value)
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
    private static List<Card> Read(string text, string location, out string? fault)
    {
        var cards = new List<Card>();
        fault = null;
        bool rootIsCards = false;
        bool pileFound = false;
        bool inPile = false;
        int index = 0;
        using (XmlReader reader = XmlReader.Create(new StringReader(text), readerSettings))
        {
            while (reader.Read())
            {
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
                            fault = "the root element is not \"cards\"";
                        }
                        else if (!float.TryParse(reader.GetAttribute("time"), NumberStyles.Float, CultureInfo.InvariantCulture, out _))
                        {
                            fault = "\"cards\" has no readable \"time\"";
                        }

                        break;
                    case 1:
                        inPile = rootIsCards && !pileFound && reader.Name == location;
                        pileFound |= inPile;
                        break;
                    case 2:
                        if (inPile && reader.Name == "card")
                        {
                            Card? card = ReadCard(reader, out string? missing);
                            if (card != null)
                            {
                                cards.Add(card);
                            }
                            else
                            {
                                fault ??= "card " + index.ToString(CultureInfo.InvariantCulture) + " of \"" + location + "\" has " + missing;
                            }

                            index++;
                        }

                        break;
                }
            }
        }

        if (rootIsCards && !pileFound)
        {
            fault ??= "there is no \"" + location + "\" element";
        }

        return cards;
    }

    private static Card? ReadCard(XmlReader reader, out string? missing)
    {
        string? spriteName = reader.GetAttribute("spriteName");
        if (spriteName == null)
        {
            missing = "no \"spriteName\"";
            return null;
        }

        if (!ReadInt(reader, "so", out int so, out missing)
            || !ReadInt(reader, "number", out int number, out missing)
            || !ReadInt(reader, "suit", out int suit, out missing)
            || !ReadInt(reader, "color", out int color, out missing))
        {
            return null;
        }

        // bool.TryParse ignores letter case, as the file's readers always have.
        if (!bool.TryParse(reader.GetAttribute("isOpen"), out bool isOpen))
        {
            missing = "no readable \"isOpen\"";
            return null;
        }

        missing = null;
        return new Card(suit, number, color, null, null, null)
        {
            isOpen = isOpen,
            normalSortingOrder = so,
            normalSpriteName = spriteName,
            normalPosition = Vector3.Zero,
        };
    }

    private static bool ReadInt(XmlReader reader, string name, out int value, out string? missing)
    {
        if (int.TryParse(reader.GetAttribute(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out value))
        {
            missing = null;
            return true;
        }

        missing = "no readable \"" + name + "\"";
        return false;
    }
}

using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Text;
using System.Xml;
using System.Xml.Linq;

namespace Klondike.Desktop.Tests;

/// <summary>
/// "GameState.xml" read back as piles of named cards, or written by hand for a known position.
/// Faces are numbered in suit blocks of 13 from the ace: clubs, spades, diamonds, hearts.
/// </summary>
public sealed class SavedGame
{
    /// <summary>The pile elements, in the order the game writes them.</summary>
    public static readonly IReadOnlyList<string> PileNames = new[]
    {
        "deck", "stack0", "stack1", "stack2", "stack3",
        "slot0", "slot1", "slot2", "slot3", "slot4", "slot5", "slot6",
    };

    private const string SuitLetters = "CSDH";
    private const string RankLetters = "A23456789TJQK";

    public SavedGame(float time, IReadOnlyDictionary<string, IReadOnlyList<SavedCard>> piles)
    {
        Time = time;
        Piles = piles;
    }

    /// <summary>The clock the game was saved at.</summary>
    public float Time { get; }

    /// <summary>Every pile by its element name, cards in list order.</summary>
    public IReadOnlyDictionary<string, IReadOnlyList<SavedCard>> Piles { get; }

    /// <summary>One pile by its element name.</summary>
    public IReadOnlyList<SavedCard> this[string pile] => Piles[pile];

    /// <summary>The face name of a card written as rank and suit letters, e.g. "9H", "TS", "AD".</summary>
    public static string Face(string card)
    {
        int rank = card.Length == 2 ? RankLetters.IndexOf(card[0], StringComparison.Ordinal) : -1;
        int suit = card.Length == 2 ? SuitLetters.IndexOf(card[1], StringComparison.Ordinal) : -1;
        if (rank < 0 || suit < 0)
        {
            throw new ArgumentException("not a card: " + card, nameof(card));
        }

        return "Cards_" + (suit * 13 + rank).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The file as it stands, or null while it is missing or not whole.</summary>
    public static SavedGame? TryRead(string path)
    {
        try
        {
            XElement root = XDocument.Parse(File.ReadAllText(path)).Root!;
            var piles = new Dictionary<string, IReadOnlyList<SavedCard>>();
            foreach (string name in PileNames)
            {
                XElement pile = root.Element(name) ?? throw new FormatException("no " + name);
                piles[name] = pile.Elements("card")
                    .Select(c => new SavedCard((string)c.Attribute("spriteName")!, bool.Parse((string)c.Attribute("isOpen")!)))
                    .ToList();
            }

            return new SavedGame(float.Parse((string)root.Attribute("time")!, CultureInfo.InvariantCulture), piles);
        }
        catch (Exception error) when (error is IOException or XmlException or FormatException or NullReferenceException)
        {
            return null;
        }
    }

    /// <summary>
    /// A saved game in the game's own format: every pile listed, each card with its number, suit,
    /// colour and draw order, so that the game restores it as it restores its own.
    /// </summary>
    public static string Write(float time, IReadOnlyDictionary<string, IReadOnlyList<SavedCard>> piles)
    {
        var text = new StringBuilder();
        text.Append("<cards time=\"").Append(time.ToString(CultureInfo.InvariantCulture)).Append("\">");
        foreach (string name in PileNames)
        {
            IReadOnlyList<SavedCard> cards = piles.TryGetValue(name, out IReadOnlyList<SavedCard>? listed) ? listed : Array.Empty<SavedCard>();
            text.Append("\n  <").Append(name).Append(" count=\"").Append(cards.Count.ToString(CultureInfo.InvariantCulture)).Append("\">");
            for (int i = 0; i < cards.Count; i++)
            {
                int face = int.Parse(cards[i].Name.AsSpan("Cards_".Length), CultureInfo.InvariantCulture);
                int number = face % 13;

                // The game's suit numbers: diamonds 0, hearts 1, spades 2, clubs 3; red 0, black 1.
                int suit = (face / 13) switch { 0 => 3, 1 => 2, 2 => 0, _ => 1 };
                int color = face < 26 ? 1 : 0;
                text.Append(CultureInfo.InvariantCulture, $"\n    <card number=\"{number}\" suit=\"{suit}\" color=\"{color}\" isOpen=\"{(cards[i].IsOpen ? "true" : "false")}\" spriteName=\"{cards[i].Name}\" so=\"{i}\" />");
            }

            text.Append("\n  </").Append(name).Append('>');
        }

        text.Append("\n</cards>");
        return text.ToString();
    }

    /// <summary>Every pile on one line each, for failure messages.</summary>
    public override string ToString() =>
        string.Join("\n", PileNames.Select(name => name + ": " + string.Join(' ', Piles[name])));
}

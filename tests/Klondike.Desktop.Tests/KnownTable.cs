using System;
using System.Collections.Generic;
using System.Linq;

namespace Klondike.Desktop.Tests;

/// <summary>
/// The game in progress the window tests start on, written as a saved game that the game restores
/// at start, so every click lands on a card the test knows. Its legal moves include the nine of
/// hearts onto the ten of spades and the ace of diamonds up to a foundation.
/// </summary>
public static class KnownTable
{
    /// <summary>The clock the position was saved at.</summary>
    public const float SAVED_TIME = 100f;

    /// <summary>Columns from the bottom card up: face-down cards in lower case, the face-up top in capitals.</summary>
    private static readonly string[][] columns =
    {
        new[] { "KS" },
        new[] { "5s", "9H" },
        new[] { "7d", "4h", "TS" },
        new[] { "Jc", "AD" },
        new[] { "3d", "6c", "2h", "3C" },
        new[] { "8d", "9s", "5h", "6d", "QH" },
        new[] { "4s", "7h", "Jd", "Th", "2s", "8C" },
    };

    private static readonly string[] foundation = { "AC", "2C" };

    public static IReadOnlyDictionary<string, IReadOnlyList<SavedCard>> Piles { get; } = Lay(columns, foundation);

    /// <summary>Puts the position and the preferences that restore it into the folder; the game runs offline.</summary>
    public static void Prepare(DataHome home, int adsCounter = 0) => Prepare(home, Piles, adsCounter);

    /// <summary>Puts a position and the preferences that restore it into the folder; the game runs offline.</summary>
    public static void Prepare(DataHome home, IReadOnlyDictionary<string, IReadOnlyList<SavedCard>> piles, int adsCounter = 0)
    {
        home.WriteSavedGame(SavedGame.Write(SAVED_TIME, piles));
        home.WritePreferences(
            new Dictionary<string, int> { ["RestoreGame"] = 1, ["AdsCounter"] = adsCounter },
            new Dictionary<string, float> { ["Time"] = SAVED_TIME });
        home.KeepOffline();
    }

    /// <summary>Window y of the middle of a column's top card, for a column as saved.</summary>
    public static double TopCardMiddleY(ExpectedTable table, IReadOnlyList<SavedCard> column) => TopCardTopEdge(table, column) + table.CardHeight / 2;

    /// <summary>Window y of the top edge of a column's top card: the cards above it each show a strip.</summary>
    public static double TopCardTopEdge(ExpectedTable table, IReadOnlyList<SavedCard> column) => CardTopEdge(table, column, column.Count - 1);

    /// <summary>Window y of the top edge of a column's card, counted from the bottom card (0).</summary>
    public static double CardTopEdge(ExpectedTable table, IReadOnlyList<SavedCard> column, int index)
    {
        double pixelsPerUnit = table.Height / 10.0;
        double y = table.ColumnTopEdge;
        for (int i = 0; i < index; i++)
        {
            y += (column[i].IsOpen ? table.OpenedStep : table.ClosedStep) * pixelsPerUnit;
        }

        return y;
    }

    /// <summary>
    /// A whole table from its columns (bottom card first, face-down cards in lower case) and the first
    /// foundation; every card not named lies face down in the stock.
    /// </summary>
    public static Dictionary<string, IReadOnlyList<SavedCard>> Lay(string[][] columns, string[] foundation)
    {
        var piles = new Dictionary<string, IReadOnlyList<SavedCard>>();
        var used = new HashSet<string>();
        SavedCard Card(string written)
        {
            string name = SavedGame.Face(written.ToUpperInvariant());
            if (!used.Add(name))
            {
                throw new InvalidOperationException(written + " is on the table twice");
            }

            return new SavedCard(name, char.IsUpper(written[1]));
        }

        for (int k = 0; k < columns.Length; k++)
        {
            piles["slot" + k] = columns[k].Select(Card).ToList();
        }

        piles["stack0"] = foundation.Select(Card).ToList();
        piles["stack1"] = new List<SavedCard>();
        piles["stack2"] = new List<SavedCard>();
        piles["stack3"] = new List<SavedCard>();
        piles["deck"] = Enumerable.Range(0, 52)
            .Select(face => "Cards_" + face.ToString(System.Globalization.CultureInfo.InvariantCulture))
            .Where(name => !used.Contains(name))
            .Select(name => new SavedCard(name, false))
            .ToList();
        return piles;
    }
}

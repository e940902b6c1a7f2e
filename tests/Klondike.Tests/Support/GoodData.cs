using System;
using System.IO;
using System.Linq;
using System.Xml.Linq;
using Klondike.Saving;

namespace Klondike.Tests.Support;

/// <summary>A player's data as the game writes it: a whole saved game after a deal, and a store with statistics.</summary>
public static class GoodData
{
    /// <summary>A preferences file in the form every version of the game has written.</summary>
    public const string PREFERENCES = """
        {
          "int": {
            "RestoreGame": "1",
            "Cover": "3",
            "Runs": "7",
            "Successful": "2"
          },
          "float": {
            "Time": "42.5",
            "Best Time": "95.5",
            "Total Time": "1234"
          },
          "text": {
            "UID": "0f8fad5b-d9cb-469f-a165-70867728950e"
          }
        }
        """;

    private static readonly Lazy<string> savedGame = new(() =>
    {
        using var folder = new TempFolder();
        using Table table = Table.Start(dataDirectory: folder.Path);
        table.FinishDeal();
        table.Host.Files.Flush();
        return File.ReadAllText(Path.Combine(folder.Path, Storage.FILE_NAME));
    });

    /// <summary>The saved game of a finished deal.</summary>
    public static string SavedGame => savedGame.Value;

    /// <summary>The face names of one pile of a saved game, in file order.</summary>
    public static string[] PileOf(string savedGame, string pile) =>
        XDocument.Parse(savedGame).Root!.Element(pile)!.Elements("card").Select(c => (string)c.Attribute("spriteName")!).ToArray();

    /// <summary>Writes both files into a data folder; <paramref name="moreWholeNumbers"/> goes among the store's whole numbers (e.g. <c>"DealSeed": "41"</c>).</summary>
    public static void WriteTo(string folder, string? moreWholeNumbers = null)
    {
        File.WriteAllText(Path.Combine(folder, Storage.FILE_NAME), SavedGame);
        string preferences = moreWholeNumbers == null ? PREFERENCES : PREFERENCES.Replace("\"Runs\": \"7\"", "\"Runs\": \"7\", " + moreWholeNumbers, StringComparison.Ordinal);
        File.WriteAllText(Path.Combine(folder, "preferences.json"), preferences);
    }
}

using System;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using Klondike.Config;
using Klondike.Saving;
using Klondike.Tests.Support;
using Xunit;

namespace Klondike.Tests.Saving;

/// <summary>A saved game that is not a whole table is never shown: the start says why and deals anew.</summary>
public sealed class BadSavedGameTests
{
    private const string NotRestored = "Saved game not restored, dealing a new game: ";

    [Theory]
    [InlineData("no file", "there is no saved game file")]
    [InlineData("empty", "cannot be read as XML")]
    [InlineData("cut in the middle", "cannot be read as XML")]
    [InlineData("not XML", "cannot be read as XML")]
    [InlineData("another root", "root element is not \"cards\"")]
    [InlineData("a missing pile", "no \"slot3\" element")]
    [InlineData("a missing attribute", "has no readable \"suit\"")]
    [InlineData("number 99", "no card of suit 0 and number 99")]
    [InlineData("a card twice", "lies on the table twice")]
    [InlineData("51 cards", "holds 51 cards, not 52")]
    [InlineData("a DTD with an entity", "DTD")]
    public void BadFileIsLoggedOnceAndANewGameIsDealt(string fault, string why)
    {
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, Storage.FILE_NAME);
        string? text = Spoil(GoodData.SavedGame, fault);
        if (text != null)
        {
            File.WriteAllText(path, text);
        }

        using Table table = Table.Start(dataDirectory: folder.Path, prefs: p => p.SetInt(PrefKeys.RESTORE_GAME, 1));

        string line = Assert.Single(table.Log, l => l.StartsWith(NotRestored, StringComparison.Ordinal));
        Assert.Contains(why, line, StringComparison.Ordinal);
        Assert.DoesNotContain(table.Log, l => l.StartsWith("Exception in", StringComparison.Ordinal));

        table.FinishDeal();
        Assert.Equal(24, table.Count("s"));
        Assert.Equal(52, table.PiledCards().Distinct().Count());
        Assert.Equal(1, table.Host.Preferences.GetInt(PrefKeys.RESTORE_GAME));

        // The new deal's save has replaced the bad file with a whole one.
        Assert.Equal(24, Storage.Load(table.Host, "deck", out string? after).Count);
        Assert.Null(after);
    }

    private static string? Spoil(string good, string fault)
    {
        string[] cardLines = good.Split('\n').Where(l => l.TrimStart().StartsWith("<card ", StringComparison.Ordinal)).ToArray();
        return fault switch
        {
            "no file" => null,
            "empty" => string.Empty,
            "cut in the middle" => good[..(good.Length / 2)],
            "not XML" => "GameState",
            "another root" => good.Replace("<cards ", "<game ", StringComparison.Ordinal).Replace("</cards>", "</game>", StringComparison.Ordinal),
            "a missing pile" => Regex.Replace(good, "\n  <slot3 [^>]*?(/>|>.*?</slot3>)", string.Empty, RegexOptions.Singleline),
            "a missing attribute" => new Regex(" suit=\"\\d+\"").Replace(good, string.Empty, 1),
            "number 99" => new Regex("number=\"\\d+\"").Replace(good, "number=\"99\"", 1),
            "a card twice" => good.Replace(cardLines[^1], cardLines[0], StringComparison.Ordinal),
            "51 cards" => good.Replace(cardLines[0] + "\n", string.Empty, StringComparison.Ordinal),
            "a DTD with an entity" => "<!DOCTYPE cards [<!ENTITY face \"Cards_0\">]>\n"
                + new Regex("spriteName=\"[^\"]*\"").Replace(good, "spriteName=\"&face;\"", 1),
            _ => throw new ArgumentException("no such fault: " + fault, nameof(fault)),
        };
    }
}

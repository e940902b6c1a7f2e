using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Text.Json;
using Klondike.Config;
using Klondike.Saving;
using Klondike.Tests.Support;
using Xunit;

namespace Klondike.Tests.Saving;

/// <summary>
/// One bad thing in the player's data folder, beside good data: the game starts, the table is
/// legal, what was good survives, and the bad thing is told in one log line.
/// </summary>
public sealed class HostileFileTests
{
    private const string Prefs = "preferences.json";

    // One value of the good store, as written, and what stands in its place.
    private static readonly Dictionary<string, (string Good, string Bad)> preferenceEdits = new()
    {
        ["a null preference"] = ("\"RestoreGame\": \"1\"", "\"RestoreGame\": null"),
        ["a cover that is not a number"] = ("\"Cover\": \"3\"", "\"Cover\": \"abc\""),
        ["an overflowing number"] = ("\"Runs\": \"7\"", "\"Runs\": \"99999999999\""),
        ["a trailing comma"] = ("\"Successful\": \"2\"", "\"Successful\": \"2\","),
        ["a clock of Infinity"] = ("\"Time\": \"42.5\"", "\"Time\": \"Infinity\""),
        ["a clock of NaN"] = ("\"Time\": \"42.5\"", "\"Time\": \"NaN\""),
        ["a negative clock"] = ("\"Time\": \"42.5\"", "\"Time\": \"-3600\""),
        ["a clock past what the time label counts"] = ("\"Time\": \"42.5\"", "\"Time\": \"3e9\""),
        ["a null UID"] = ("\"UID\": \"0f8fad5b-d9cb-469f-a165-70867728950e\"", "\"UID\": null"),
        ["a lone surrogate as a text"] = ("\"UID\": \"0f8fad5b-d9cb-469f-a165-70867728950e\"", "\"UID\": \"\\ud83d\""),
        ["a lone surrogate as a key"] = ("\"Cover\": \"3\"", "\"\\ud83d\": \"3\""),
        ["a lone surrogate as a number"] = ("\"Cover\": \"3\"", "\"Cover\": \"3\\udc00\""),
        ["a damaged section name"] = ("\"int\": {", "\"ant\": {"),
        ["a RestoreGame of -1"] = ("\"RestoreGame\": \"1\"", "\"RestoreGame\": \"-1\""),
        ["a RestoreGame of 2147483647"] = ("\"RestoreGame\": \"1\"", "\"RestoreGame\": 2147483647"),
        ["a RestoreGame with spaces"] = ("\"RestoreGame\": \"1\"", "\"RestoreGame\": \" 5 \""),
        ["a cover of 12"] = ("\"Cover\": \"3\"", "\"Cover\": \"12\""),
        ["a key nested 65 levels deep"] = ("\"Successful\": \"2\"", "\"Successful\": \"2\", \"Deep\": " + new string('[', 65) + new string(']', 65)),
        ["a section nested 200 levels deep"] = ("\"text\": {", "\"extra\": " + string.Concat(Enumerable.Repeat("{\"a\": ", 200)) + "1" + new string('}', 200) + ", \"text\": {"),
    };

    [Theory]
    [InlineData("a lone surrogate on the saved game's root", "Saved game not restored", false, true)]
    [InlineData("the saved game a pipe", "Saved game not restored", false, true)]
    [InlineData("the saved game a link to /dev/zero", "Saved game not restored", false, true)]
    [InlineData("a 50 MB saved game", "Saved game not restored, dealing a new game: the file is not read, it is larger than 16 MiB", false, true)]
    [InlineData("a null preference", "Preference \"RestoreGame\" not read", true, true)]
    [InlineData("a cover that is not a number", "Preference \"Cover\" not read", true, true)]
    [InlineData("an overflowing number", "Preference \"Runs\" not read", true, false)]
    [InlineData("a trailing comma", null, true, true)]
    [InlineData("a clock of Infinity", "Preference \"Time\" not read", true, true)]
    [InlineData("a clock of NaN", "Preference \"Time\" not read", true, true)]
    [InlineData("a negative clock", "Preference \"Time\" not read, its default is used: -3600 is below 0", true, true)]
    [InlineData("a clock past what the time label counts", "Preference \"Time\" not read, its default is used: 3E+09 is not below 2147483648", true, true)]
    [InlineData("a null UID", "Preference \"UID\" not read", true, true)]
    [InlineData("a lone surrogate as a text", "Preference \"UID\" not read, its default is used: \"\\ud83d\" is not a text", true, true)]
    [InlineData("a lone surrogate as a key", "Preference \"\\ud83d\" not read: its name is not text", true, true)]
    [InlineData("a lone surrogate as a number", "Preference \"Cover\" not read, its default is used: \"3\\udc00\" is not an integer", true, true)]
    [InlineData("a damaged section name", "Preferences section \"ant\" not known, kept as it is", true, false)]
    [InlineData("a RestoreGame of -1", "Preference \"RestoreGame\" not read, its default is used: -1 is not from 0 to 1", true, true)]
    [InlineData("a RestoreGame of 2147483647", "Preference \"RestoreGame\" not read, its default is used: 2147483647 is not from 0 to 1", true, true)]
    [InlineData("a RestoreGame with spaces", "Preference \"RestoreGame\" not read, its default is used: \" 5 \" is not an integer", true, true)]
    [InlineData("a cover of 12", "Preference \"Cover\" not read, its default is used: 12 is not from 0 to 11", true, true)]
    [InlineData("a key nested 65 levels deep", "Preference \"Deep\" not read, its default is used: [[[[", true, true)]
    [InlineData("a section nested 200 levels deep", "Preferences section \"extra\" not known, kept as it is", true, true)]
    [InlineData("preferences over 1 MiB", "Preferences unreadable, kept as preferences.json.bad, starting empty: it is larger than 1 MiB", true, false)]
    [InlineData("preferences that are not JSON", "Preferences unreadable, kept as preferences.json.bad", true, false)]
    [InlineData("preferences a pipe", "Preferences file empty", true, false)]
    [InlineData("preferences a folder", "Preferences not read, starting empty: preferences.json it is a folder", true, false)]
    public void TheGameRunsOnAndTheGoodDataSurvives(string bad, string? line, bool gameSurvives, bool statisticsSurvive)
    {
        using var folder = new TempFolder();
        GoodData.WriteTo(folder.Path);
        Spoil(folder.Path, bad);

        using Table table = Table.Start(dataDirectory: folder.Path);
        table.FinishDeal();
        table.Host.Step(120);

        Assert.DoesNotContain(table.Log, l => l.StartsWith("Exception in", StringComparison.Ordinal));
        Assert.Null(table.BrokenPiles());
        Assert.InRange(table.GameTime, 0f, 60f);
        if (line != null)
        {
            Assert.Single(table.Log, l => l.StartsWith(line, StringComparison.Ordinal));
        }
        else
        {
            Assert.DoesNotContain(table.Log, l => l.StartsWith("Preference", StringComparison.Ordinal) || l.StartsWith("Saved game not restored", StringComparison.Ordinal));
        }

        if (gameSurvives)
        {
            Assert.DoesNotContain(table.Log, l => l.StartsWith("Saved game not restored", StringComparison.Ordinal));
            for (int i = 0; i < 7; i++)
            {
                Assert.Equal(GoodData.PileOf(GoodData.SavedGame, "slot" + i), table.Cards("c" + i).Select(c => c.normalSpriteName));
            }
        }
        else
        {
            Assert.Equal(28, Enumerable.Range(0, 7).Sum(i => table.Count("c" + i)));
        }

        if (statisticsSurvive)
        {
            // Only a new deal counts a game; a restored one goes on with the same game.
            Assert.Equal(gameSurvives ? 7 : 8, table.Host.Preferences.GetInt(PrefKeys.RUNS));
            Assert.Equal(2, table.Host.Preferences.GetInt(PrefKeys.SUCCESSFUL));
            Assert.Equal(95.5f, table.Host.Preferences.GetFloat(PrefKeys.BEST_TIME));
        }

        if (bad == "preferences that are not JSON")
        {
            Assert.Equal("{ \"int\": { \"Cover\": ", File.ReadAllText(Path.Combine(folder.Path, Prefs + ".bad")));
        }

        if (bad == "preferences over 1 MiB")
        {
            Assert.StartsWith(GoodData.PREFERENCES, File.ReadAllText(Path.Combine(folder.Path, Prefs + ".bad")), StringComparison.Ordinal);
        }

        // What the store did not know is still in the file after the game's saves, as it was.
        if (bad is "a damaged section name" or "a section nested 200 levels deep")
        {
            Assert.True(table.Host.Preferences.Save().Wait());
            using JsonDocument saved = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder.Path, Prefs)), new JsonDocumentOptions { MaxDepth = 1000 });
            JsonElement kept = saved.RootElement.GetProperty(bad == "a damaged section name" ? "ant" : "extra");
            Assert.Equal(bad == "a damaged section name" ? "\"7\"" : "1", bad == "a damaged section name" ? kept.GetProperty("Runs").GetRawText() : Innermost(kept).GetRawText());
        }
    }

    private static JsonElement Innermost(JsonElement element)
    {
        while (element.ValueKind == JsonValueKind.Object)
        {
            element = element.GetProperty("a");
        }

        return element;
    }

    private static void Spoil(string folder, string bad)
    {
        string game = Path.Combine(folder, Storage.FILE_NAME);
        string prefs = Path.Combine(folder, Prefs);
        if (preferenceEdits.TryGetValue(bad, out (string Good, string Bad) edit))
        {
            string text = File.ReadAllText(prefs);
            Assert.Contains(edit.Good, text, StringComparison.Ordinal);
            File.WriteAllText(prefs, text.Replace(edit.Good, edit.Bad, StringComparison.Ordinal));
            return;
        }

        switch (bad)
        {
            case "a lone surrogate on the saved game's root":
                File.WriteAllText(game, GoodData.SavedGame.Replace("<cards ", "<cards x=\"&#xD800;\" ", StringComparison.Ordinal));
                break;
            case "the saved game a pipe":
                MakePipe(game);
                break;
            case "the saved game a link to /dev/zero":
                File.Delete(game);
                File.CreateSymbolicLink(game, "/dev/zero");
                break;
            case "a 50 MB saved game":
                using (var file = new FileStream(game, FileMode.Append))
                {
                    file.SetLength(50L * 1024 * 1024);
                }

                break;
            case "preferences over 1 MiB":
                File.AppendAllText(prefs, new string(' ', 1024 * 1024));
                break;
            case "preferences that are not JSON":
                File.WriteAllText(prefs, "{ \"int\": { \"Cover\": ");
                break;
            case "preferences a pipe":
                MakePipe(prefs);
                break;
            case "preferences a folder":
                File.Delete(prefs);
                Directory.CreateDirectory(prefs);
                break;
            default:
                throw new ArgumentException("no such bad thing: " + bad, nameof(bad));
        }
    }

    private static void MakePipe(string path)
    {
        File.Delete(path);
        using Process mkfifo = Process.Start("mkfifo", path);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}

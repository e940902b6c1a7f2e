using System;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using Klondike.Config;
using Klondike.Game;
using Klondike.Game.Model;
using Klondike.Saving;
using Klondike.Tests.Support;
using Xunit;

namespace Klondike.Tests.Saving;

/// <summary>A classic game saved and restored whole, and a file of the other rules or with a broken classic part dealt anew.</summary>
public sealed class ClassicSavedGameTests : IDisposable
{
    private const string NotRestored = "Saved game not restored, dealing a new game: ";

    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();


    /// <summary>From the deal: taps through the whole stock, sending every waste top home or to a column that a double click takes, then turns the waste over and taps twice more.</summary>
    private static void PlayFromTheDeal(Table table, bool recycle = true)
    {
        table.FinishDeal();
        for (int tap = 0; tap < 12; tap++)
        {
            table.TapStock();
            table.Settle();
            if (table.Count("s") > 0 && table.Top("s").isOpen)
            {
                table.DoubleTap(table.Top("s").prefab!.Position);
                table.Settle();
            }
        }

        Assert.Equal(recycle, table.Steps.Any(s => s.Kind == StepKind.Recycle));
    }

    [Fact]
    public void AClassicGameComesBackWholeAfterARestartAndUndoesBackToItsDeal()
    {
        string deck;
        int steps;
        using (Table table = Table.Start(dataDirectory: folder.Path, prefs: p => Table.ChooseClassic(p, 3)))
        {
            PlayFromTheDeal(table);
            deck = table.Drawn("s");
            steps = table.Steps.Count;
            Assert.Equal(1, table.Recycles);
            Assert.Equal(1, table.Host.Preferences.GetInt("Classic Draw 3 Runs", 0));
            Assert.False(table.Host.Preferences.HasKey(PrefKeys.RUNS));
        }

        using Table next = Table.Start(dataDirectory: folder.Path);
        GameScene game = next.Scene;
        Assert.DoesNotContain(next.Log, l => l.StartsWith(NotRestored, StringComparison.Ordinal));
        Assert.Equal("Classic, draw three", next.Commands.StatsKeys.Name);
        Assert.Equal(deck, next.Drawn("s"));
        Assert.Equal(1, next.Recycles);
        Assert.Equal(steps, next.Steps.Count);

        // A restore counts no game of its own.
        Assert.Equal(1, next.Host.Preferences.GetInt("Classic Draw 3 Runs", 0));

        next.Host.Step(10);
        for (int k = 0; k < steps; k++)
        {
            game.Undo();
            next.Settle();
        }

        Assert.Empty(next.Steps);
        Assert.Equal(0, next.Recycles);
        Assert.Equal(24, next.StockCount);
        Assert.Equal(24, next.Count("s"));
        Assert.All(Enumerable.Range(0, 7).Select(i => next.Cards("c" + i)).Where(c => c.Count > 0), c => Assert.Equal(c.Count - 1, c.Count(card => !card.isOpen)));
    }

    [Fact]
    public void AnEndlessGamesFileUnderClassicRulesAndAClassicFileUnderTheEndlessStockAreLoggedNewDeals()
    {
        using (Table table = Table.Start(dataDirectory: folder.Path))
        {
            table.FinishDeal();
            table.Scene.SaveGame();
        }

        using (Table classic = Table.Start(dataDirectory: folder.Path, prefs: p => Table.ChooseClassic(p, 0)))
        {
            Assert.Single(classic.Log, l => l == NotRestored + "the file holds an endless stock's game");
            classic.FinishDeal();
            classic.Scene.SaveGame();
        }

        using Table endless = Table.Start(dataDirectory: folder.Path, prefs: p =>
        {
            p.SetInt(PrefKeys.RULES, (int)RuleSet.EndlessStock);
            p.SetInt(PrefKeys.RESTORE_GAME, 1);
        });
        Assert.Single(endless.Log, l => l == NotRestored + "the file holds a classic game");
    }

    [Fact]
    public void AClassicGameOutlivesAPreferencesFileThatDoesNotRead()
    {
        string deck;
        using (Table table = Table.Start(dataDirectory: folder.Path, prefs: p => Table.ChooseClassic(p, 1)))
        {
            PlayFromTheDeal(table, recycle: false);
            deck = table.Drawn("s");
        }

        File.WriteAllText(Path.Combine(folder.Path, "preferences.json"), "not json");

        using Table next = Table.Start(dataDirectory: folder.Path);
        GameScene game = next.Scene;
        Assert.DoesNotContain(next.Log, l => l.StartsWith(NotRestored, StringComparison.Ordinal));
        Assert.Equal("Classic, draw three", next.Commands.StatsKeys.Name);
        Assert.Equal(deck, next.Drawn("s"));

        // The game plays on with its one pass: its next save says so.
        Assert.True(game.SaveGame().Wait());
        Assert.Contains("passes=\"1\"", File.ReadAllText(Storage.PathOf(next.Host)), StringComparison.Ordinal);
    }

    // A choice of rules or passes damaged in the store while a classic game is in progress.
    [Theory]
    [InlineData("Rules", "\"7\"")]
    [InlineData("Rules", "\"-1\"")]
    [InlineData("Rules", "\"2\"")]
    [InlineData("Passes", "\"2\"")]
    [InlineData("Passes", "\"-3\"")]
    [InlineData("Passes", "\"three\"")]
    public void ARulesChoiceThatDoesNotReadTakesTheSavedGamesRulesAndStaysInTheFileAsItWas(string key, string damaged)
    {
        int steps;
        using (Table table = Table.Start(dataDirectory: folder.Path, prefs: p => Table.ChooseClassic(p, 3)))
        {
            PlayFromTheDeal(table);
            steps = table.Steps.Count;
        }

        string store = Path.Combine(folder.Path, "preferences.json");
        string good = "\"" + key + "\": \"" + (key == "Rules" ? "1" : "3") + "\"";
        string text = File.ReadAllText(store);
        Assert.Contains(good, text, StringComparison.Ordinal);
        File.WriteAllText(store, text.Replace(good, "\"" + key + "\": " + damaged, StringComparison.Ordinal));

        using Table next = Table.Start(dataDirectory: folder.Path);
        Assert.DoesNotContain(next.Log, l => l.StartsWith(NotRestored, StringComparison.Ordinal));
        Assert.Single(next.Log, l => l.StartsWith("Preference \"" + key + "\" not read, its default is used: ", StringComparison.Ordinal));
        Assert.Equal("Classic, draw three", next.Commands.StatsKeys.Name);
        Assert.Equal(steps, next.Steps.Count);
        Assert.Equal(1, next.Host.Preferences.GetInt("Classic Draw 3 Runs", 0));

        // Played on, the game keeps its three passes, and the store the value as the file had it.
        Assert.True(next.Scene.SaveGame().Wait());
        Assert.Contains("passes=\"3\"", File.ReadAllText(Storage.PathOf(next.Host)), StringComparison.Ordinal);
        Assert.Contains("\"" + key + "\": " + damaged, File.ReadAllText(store), StringComparison.Ordinal);
    }

    // What the game wrote, found by a pattern, and what it is spoilt to.
    [Theory]
    [InlineData("passes=\"3\"", "passes=\"2\"", "\"cards\" allows 2 passes")]
    [InlineData("recycles=\"1\"", "recycles=\"01\"", "\"cards\" has no readable \"recycles\"")]
    [InlineData("recycles=\"1\"", "recycles=\"0\"", "recycle")]
    [InlineData("(?<=\n    )t3", "d3", "is not read: \"d3")]
    [InlineData("(?<=\\s)r[0-9]+", "r52", "step")]
    [InlineData("(?<=\n    )t3(\\*[0-9]+)?", "t3*999999", "\"history\" holds more steps than")]
    [InlineData("<history count=\"", "<history count=\"1", "steps, not")]
    [InlineData("<history count=\"[0-9]+\"", "<history count=\"1000001\"", "more than the 1000000 a game can save")]
    [InlineData("rules=\"classic\"", "rules=\"endless\"", "\"cards\" names the rules \"endless\"")]
    public void AClassicFileWhosePassesOrHistoryDoNotReadOrLeadToADealIsALoggedNewDeal(string written, string spoilt, string why)
    {
        using (Table table = Table.Start(dataDirectory: folder.Path, prefs: p => Table.ChooseClassic(p, 3)))
        {
            PlayFromTheDeal(table);
        }

        string path = Path.Combine(folder.Path, Storage.FILE_NAME);
        string text = File.ReadAllText(path);
        Assert.Matches(written, text);
        File.WriteAllText(path, new Regex(written).Replace(text, spoilt, 1));

        using Table next = Table.Start(dataDirectory: folder.Path);
        string line = Assert.Single(next.Log, l => l.StartsWith(NotRestored, StringComparison.Ordinal));
        Assert.Contains(why, line, StringComparison.Ordinal);
        Assert.Empty(next.Steps);
        Assert.Equal(2, next.Host.Preferences.GetInt("Classic Draw 3 Runs", 0));
    }
}

using System;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using Klondike.Config;
using Klondike.Game;
using Klondike.Game.Model;
using Klondike.Engine.Storage;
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

    private static void ClassicRulesWith(Preferences prefs, int passes, bool three = true)
    {
        prefs.SetInt(PrefKeys.RULES, (int)RuleSet.Classic);
        prefs.SetInt(PrefKeys.PASSES, passes);
        prefs.SetInt(PrefKeys.THREE_CARDS, three ? 1 : 0);
    }

    private static string Deck(GameScene game) => string.Join(",", game.deck.Select(c => (c.isOpen ? "" : "-") + c.Value));

    /// <summary>From the deal: taps through the whole stock, sending every waste top home or to a column that a double click takes, then turns the waste over and taps twice more.</summary>
    private static void PlayFromTheDeal(Table table, bool recycle = true)
    {
        table.FinishDeal();
        GameScene game = table.Scene;
        Assert.True(table.Host.RunUntil(() => game.time >= game.waitStartTime, 600));
        for (int tap = 0; tap < 12; tap++)
        {
            table.Host.Tap(game.deckContainer.Position);
            table.Settle();
            if (game.deck.Count > 0 && game.deck[^1].isOpen)
            {
                table.DoubleTap(game.deck[^1].prefab!.Position);
                table.Settle();
            }
        }

        Assert.Equal(recycle, game.undoCommands.Any(s => s.Kind == StepKind.Recycle));
    }

    [Fact]
    public void AClassicGameComesBackWholeAfterARestartAndUndoesBackToItsDeal()
    {
        string deck;
        int steps;
        using (Table table = Table.Start(dataDirectory: folder.Path, prefs: p => ClassicRulesWith(p, 3)))
        {
            PlayFromTheDeal(table);
            deck = Deck(table.Scene);
            steps = table.Scene.undoCommands.Count;
            Assert.Equal(1, table.Scene.table.Recycles);
            Assert.Equal(1, table.Host.Preferences.GetInt(StatsKeys.ClassicDrawThree.Runs, 0));
            Assert.False(table.Host.Preferences.HasKey(PrefKeys.RUNS));
        }

        using Table next = Table.Start(dataDirectory: folder.Path);
        GameScene game = next.Scene;
        Assert.DoesNotContain(next.Log, l => l.StartsWith(NotRestored, StringComparison.Ordinal));
        Assert.True((game.rules is ClassicRules));
        Assert.Equal(deck, Deck(game));
        Assert.Equal(1, game.table.Recycles);
        Assert.Equal(steps, game.undoCommands.Count);

        // A restore counts no game of its own.
        Assert.Equal(1, next.Host.Preferences.GetInt(StatsKeys.ClassicDrawThree.Runs, 0));

        next.Host.Step(10);
        for (int k = 0; k < steps; k++)
        {
            game.Undo();
            next.Settle();
        }

        Assert.Empty(game.undoCommands);
        Assert.Equal(0, game.table.Recycles);
        Assert.Equal(24, game.table.StockCount());
        Assert.Equal(24, game.deck.Count);
        Assert.All(game.slots.Where(c => c.Count > 0), c => Assert.Equal(c.Count - 1, c.Count(card => !card.isOpen)));
    }

    [Fact]
    public void AnEndlessGamesFileUnderClassicRulesAndAClassicFileUnderTheEndlessStockAreLoggedNewDeals()
    {
        using (Table table = Table.Start(dataDirectory: folder.Path))
        {
            table.FinishDeal();
            table.Scene.SaveGame();
        }

        using (Table classic = Table.Start(dataDirectory: folder.Path, prefs: p => ClassicRulesWith(p, 0)))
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
        using (Table table = Table.Start(dataDirectory: folder.Path, prefs: p => ClassicRulesWith(p, 1)))
        {
            PlayFromTheDeal(table, recycle: false);
            deck = Deck(table.Scene);
        }

        File.WriteAllText(Path.Combine(folder.Path, "preferences.json"), "not json");

        using Table next = Table.Start(dataDirectory: folder.Path);
        GameScene game = next.Scene;
        Assert.DoesNotContain(next.Log, l => l.StartsWith(NotRestored, StringComparison.Ordinal));
        Assert.True((game.rules is ClassicRules));
        Assert.Equal(1, ((ClassicRules)game.rules).Passes);
        Assert.Equal(deck, Deck(game));
    }

    [Theory]
    [InlineData("passes=\"3\"", "passes=\"2\"", "\"cards\" allows 2 passes")]
    [InlineData("recycles=\"1\"", "recycles=\"01\"", "\"cards\" has no readable \"recycles\"")]
    [InlineData("recycles=\"1\"", "recycles=\"0\"", "recycle")]
    [InlineData("<step kind=\"turn\"", "<step kind=\"deal\"", "has no readable \"kind\"")]
    [InlineData("<step kind=\"recycle\" count=\"", "<step kind=\"recycle\" count=\"9", "step")]
    [InlineData("<history count=\"", "<history count=\"1", "steps, not")]
    [InlineData("rules=\"classic\"", "rules=\"endless\"", "\"cards\" names the rules \"endless\"")]
    public void AClassicFileWhosePassesOrHistoryDoNotReadOrLeadToADealIsALoggedNewDeal(string written, string spoilt, string why)
    {
        using (Table table = Table.Start(dataDirectory: folder.Path, prefs: p => ClassicRulesWith(p, 3)))
        {
            PlayFromTheDeal(table);
        }

        string path = Path.Combine(folder.Path, Storage.FILE_NAME);
        string text = File.ReadAllText(path);
        Assert.Contains(written, text, StringComparison.Ordinal);
        File.WriteAllText(path, new Regex(Regex.Escape(written)).Replace(text, spoilt, 1));

        using Table next = Table.Start(dataDirectory: folder.Path);
        string line = Assert.Single(next.Log, l => l.StartsWith(NotRestored, StringComparison.Ordinal));
        Assert.Contains(why, line, StringComparison.Ordinal);
        Assert.Empty(next.Scene.undoCommands);
        Assert.Equal(2, next.Host.Preferences.GetInt(StatsKeys.ClassicDrawThree.Runs, 0));
    }
}

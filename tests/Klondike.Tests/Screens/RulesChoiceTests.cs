using System;
using System.IO;
using Klondike.Config;
using Klondike.Game;
using Klondike.Game.Model;
using Klondike.Engine.Hosting;
using Klondike.Engine.Input;
using Klondike.Engine.UI;
using Klondike.Saving;
using Klondike.Tests.Support;
using Xunit;

namespace Klondike.Tests.Screens;

/// <summary>The rules panel from the menu, and the statistics of the rules in force.</summary>
public class RulesChoiceTests
{
    private static string Label(HeadlessHost host, string name) => host.Scene.Find(name)!.GetRequiredComponent<UIText>().Text;

    [Theory]
    [InlineData("ButtonClassic", RuleSet.Classic, ClassicRules.UNLIMITED_PASSES)]
    [InlineData("ButtonPassesThree", RuleSet.Classic, 3)]
    [InlineData("ButtonPassesOne", RuleSet.Classic, 1)]
    [InlineData("ButtonEndlessStock", RuleSet.EndlessStock, ClassicRules.UNLIMITED_PASSES)]
    public void ARulesChoiceIsStoredAndDealsANewGameUnderTheRulesChosen(string button, RuleSet rules, int passes)
    {
        using Table table = Table.Start();
        HeadlessHost host = table.Host;
        table.FinishDeal();
        GameScene before = table.Scene;
        Ui.ClickAndSettle(host, "ButtonMenu");
        Ui.ClickAndSettle(host, "ButtonRules");
        Assert.True(Ui.Controller(host).gameRulesUI.ActiveSelf);

        Ui.Click(host, button);
        host.Step();

        GameScene game = table.Scene;
        Assert.NotSame(before, game);
        Assert.Equal((int)rules, host.Preferences.GetInt(PrefKeys.RULES, -1));
        Assert.Equal(rules == RuleSet.Classic ? "Classic, draw three" : "Endless stock", table.Commands.StatsKeys.Name);
        Assert.Equal(1, host.Preferences.GetInt(PrefKeys.RESTORE_GAME, -1));

        // The new deal's save names the rules and their passes; the endless stock's file names none.
        table.FinishDeal();
        string saved = File.ReadAllText(Storage.PathOf(host));
        Assert.Equal(rules == RuleSet.Classic, saved.Contains("rules=\"classic\" passes=\"" + passes.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\"", StringComparison.Ordinal));
        Assert.Equal(rules == RuleSet.Classic, saved.Contains("rules=", StringComparison.Ordinal));

        // The new deal counts a game of the rules chosen; the first deal was the endless stock's.
        Assert.Equal(rules == RuleSet.Classic ? 1 : 0, host.Preferences.GetInt("Classic Draw 3 Runs", 0));
        Assert.Equal(rules == RuleSet.Classic ? 1 : 2, host.Preferences.GetInt(PrefKeys.RUNS, 0));
    }

    // Each row of marked choices shows the mark of the option the store holds, and none other of its row.
    [Theory]
    [InlineData("ButtonGameType", PrefKeys.THREE_CARDS, 0, "ButtonOneCard", "ButtonOneCard ButtonThreeCards")]
    [InlineData("ButtonGameType", PrefKeys.THREE_CARDS, 1, "ButtonThreeCards", "ButtonOneCard ButtonThreeCards")]
    [InlineData("ButtonRules", PrefKeys.RULES, 0, "ButtonEndlessStock", "ButtonEndlessStock ButtonClassic")]
    [InlineData("ButtonRules", PrefKeys.RULES, 1, "ButtonClassic", "ButtonEndlessStock ButtonClassic")]
    [InlineData("ButtonRules", PrefKeys.PASSES, 0, "ButtonPassesUnlimited", "ButtonPassesUnlimited ButtonPassesThree ButtonPassesOne", true)]
    [InlineData("ButtonRules", PrefKeys.PASSES, 3, "ButtonPassesThree", "ButtonPassesUnlimited ButtonPassesThree ButtonPassesOne", true)]
    [InlineData("ButtonRules", PrefKeys.PASSES, 1, "ButtonPassesOne", "ButtonPassesUnlimited ButtonPassesThree ButtonPassesOne", true)]
    // The passes are classic play's: under the endless stock none of them is in force, and none is marked.
    [InlineData("ButtonRules", PrefKeys.PASSES, 0, "", "ButtonPassesUnlimited ButtonPassesThree ButtonPassesOne")]
    [InlineData("ButtonRules", PrefKeys.PASSES, 3, "", "ButtonPassesUnlimited ButtonPassesThree ButtonPassesOne")]
    public void EveryRowOfMarkedChoicesMarksTheStoredOptionAlone(string panel, string key, int stored, string marked, string row, bool classic = false)
    {
        using Table table = Table.Start(prefs: p =>
        {
            p.SetInt(key, stored);
            if (classic)
            {
                p.SetInt(PrefKeys.RULES, (int)RuleSet.Classic);
            }
        });
        HeadlessHost host = table.Host;
        Ui.ClickAndSettle(host, "ButtonMenu");
        Ui.ClickAndSettle(host, panel);

        foreach (string option in row.Split(' '))
        {
            Assert.Equal(option == marked, host.Scene.Find("Mark" + option) != null);
        }
    }

    [Fact]
    public void TheRulesPanelMarksTheChoiceInForceAndEscapeClosesIt()
    {
        using Table table = Table.Start(prefs: p => Table.ChooseClassic(p, 3));
        HeadlessHost host = table.Host;
        Ui.ClickAndSettle(host, "ButtonMenu");
        Ui.ClickAndSettle(host, "ButtonRules");

        Assert.False(host.Scene.Find("MarkButtonEndlessStock")?.ActiveInHierarchy ?? false);
        Assert.True(host.Scene.Find("MarkButtonClassic")!.ActiveInHierarchy);
        Assert.True(host.Scene.Find("MarkButtonPassesThree")!.ActiveInHierarchy);
        Assert.Null(host.Scene.Find("MarkButtonPassesUnlimited"));

        host.Pointer.PressKey(Key.Escape);
        host.Advance(Ui.SETTLE);
        Assert.False(Ui.Controller(host).gameRulesUI.ActiveSelf);
        Assert.False(host.QuitRequested);
    }

    [Fact]
    public void TheStatisticsPanelNamesTheRulesInForceAndShowsTheirFiguresAlone()
    {
        using Table table = Table.Start(prefs: p =>
        {
            p.SetInt(PrefKeys.RUNS, 9);
            p.SetInt(PrefKeys.SUCCESSFUL, 9);
            Table.ChooseClassic(p, threeCards: false);
            p.SetInt("Classic Draw 1 Runs", 3);
            p.SetInt("Classic Draw 1 Successful", 1);
            p.SetFloat("Classic Draw 1 Best Time", 125f);
            p.SetInt("Classic Draw 3 Runs", 7);
        });
        HeadlessHost host = table.Host;

        Ui.ClickAndSettle(host, "ButtonMenu");
        Ui.ClickAndSettle(host, "ButtonStatistics");

        Assert.Equal("Classic, draw one", Label(host, "RulesLabel"));
        Assert.Equal("4", Label(host, "RunsLabel"));
        Assert.Equal("1", Label(host, "SuccessfulLabel"));
        Assert.Equal("25.00%", Label(host, "SuccessfulPercentLabel"));
        Assert.Equal("0 hours 2 minutes", Label(host, "BestTimeLabel"));
        Assert.Equal(9, host.Preferences.GetInt(PrefKeys.RUNS, 0));
        Assert.Equal(7, host.Preferences.GetInt("Classic Draw 3 Runs", 0));
    }

    // Figures play could never have written: each is shown as none, with one line naming its key.
    [Theory]
    [InlineData("Classic Draw 3 Runs", -4f, "RunsLabel", "1")]
    [InlineData("Classic Draw 3 Successful", -1f, "SuccessfulLabel", "0")]
    [InlineData("Classic Draw 3 Best Time", -5f, "BestTimeLabel", "0 hours 0 minutes")]
    [InlineData("Classic Draw 3 Total Time", -1f, "TotalTimeLabel", "0 hours 0 minutes")]
    [InlineData("Classic Draw 3 Total Time", 1e30f, "TotalTimeLabel", "0 hours 0 minutes")]
    public void AClassicFigurePlayCouldNotHaveWrittenIsShownAsNoneWithOneLineNamingIt(string key, float value, string label, string shown)
    {
        using Table table = Table.Start(prefs: p =>
        {
            Table.ChooseClassic(p);
            if (key.EndsWith("Time", StringComparison.Ordinal))
            {
                p.SetFloat(key, value);
            }
            else
            {
                p.SetInt(key, (int)value);
            }
        });
        HeadlessHost host = table.Host;

        Ui.ClickAndSettle(host, "ButtonMenu");
        Ui.ClickAndSettle(host, "ButtonStatistics");

        Assert.Equal(shown, Label(host, label));
        Assert.Single(table.Log, l => l.StartsWith("Preference \"" + key + "\" not read, its default is used: ", StringComparison.Ordinal));
    }

    // The arrows beside the rules' name go through every rule set's figures; the rules in force stay
    // as they are, and the panel opens again on theirs.
    [Fact]
    public void TheStatisticsPanelShowsTheOtherRuleSetsFiguresWithoutChangingTheRules()
    {
        using Table table = Table.Start(prefs: p =>
        {
            p.SetInt(PrefKeys.RUNS, 9);
            p.SetInt(PrefKeys.SUCCESSFUL, 3);
            Table.ChooseClassic(p, passes: 3, threeCards: false);
            p.SetInt("Classic Draw 1 Runs", 3);
        });
        HeadlessHost host = table.Host;
        GameScene game = table.Scene;
        Ui.ClickAndSettle(host, "ButtonMenu");
        Ui.ClickAndSettle(host, "ButtonStatistics");
        Assert.Equal("Classic, draw one", Label(host, "RulesLabel"));
        Assert.Equal("4", Label(host, "RunsLabel"));

        var seen = new System.Collections.Generic.List<string>();
        for (int i = 0; i < 3; i++)
        {
            Ui.Click(host, "ButtonStatisticsNext");
            seen.Add(Label(host, "RulesLabel") + ": " + Label(host, "RunsLabel") + " " + Label(host, "SuccessfulLabel") + " " + Label(host, "SuccessfulPercentLabel"));
        }

        // Rules never played show no game: the one counted for the game in progress is the rules' in force.
        Assert.Equal(new[] { "Classic, draw three: 0 0 0.00%", "Endless stock: 9 3 33.33%", "Classic, draw one: 4 0 0.00%" }, seen);
        Ui.Click(host, "ButtonStatisticsPrevious");
        Assert.Equal("Endless stock", Label(host, "RulesLabel"));

        // Nothing of the game changed: the same table, the same rules, no figure counted.
        Assert.Same(game, table.Scene);
        Assert.Equal((int)RuleSet.Classic, host.Preferences.GetInt(PrefKeys.RULES, -1));
        Assert.Equal(0, host.Preferences.GetInt(PrefKeys.THREE_CARDS, -1));
        Assert.Equal(9, host.Preferences.GetInt(PrefKeys.RUNS, 0));

        Ui.ClickAndSettle(host, "ButtonCloseStatistics");
        Ui.ClickAndSettle(host, "ButtonMenu");
        Ui.ClickAndSettle(host, "ButtonStatistics");
        Assert.Equal("Classic, draw one", Label(host, "RulesLabel"));
    }

    [Fact]
    public void TheEndlessStocksStatisticsKeepTheirKeysAndName()
    {
        using Table table = Table.Start();
        HeadlessHost host = table.Host;

        Ui.ClickAndSettle(host, "ButtonMenu");
        Ui.ClickAndSettle(host, "ButtonStatistics");

        Assert.Equal("Endless stock", Label(host, "RulesLabel"));
        Assert.Equal(1, host.Preferences.GetInt("Runs", 0));
        Assert.Equal("1", Label(host, "RunsLabel"));
    }
}

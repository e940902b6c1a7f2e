using System;
using Klondike.Config;
using Klondike.Engine.Hosting;
using Klondike.Engine.Input;
using Klondike.Engine.UI;
using Klondike.Game;
using Klondike.Game.Model;
using Klondike.Tests.Support;
using Xunit;

namespace Klondike.Tests.Screens;

/// <summary>One short question before anything throws away a game the player has begun: a new deal, a restart, other rules or another draw.</summary>
public class DiscardQuestionTests
{
    private const string Question = "QuestionUI";

    [Theory]
    [InlineData("new game")]
    [InlineData("F2")]
    [InlineData("restart")]
    [InlineData("classic rules")]
    [InlineData("three passes")]
    [InlineData("one card")]
    public void AGameInProgressIsThrownAwayOnlyOnceThePlayerSaysSo(string action)
    {
        using Table table = Table.Start();
        HeadlessHost host = table.Host;
        table.FinishDeal();
        table.TapStock();
        table.Settle();
        GameScene game = table.Scene;
        string position = table.Position();

        // Kept: the game goes on where it was, nothing stored changed, nothing lies over the table.
        Do(table, action);
        Assert.True(Ui.Controller(host).CoversTable);
        Assert.NotNull(host.Scene.Find(Question));
        Ui.ClickAndSettle(host, "ButtonKeepPlaying");
        Assert.Same(game, table.Scene);
        Assert.Equal(position, table.Position());
        Assert.False(Ui.Controller(host).CoversTable);
        Assert.Equal((int)RuleSet.EndlessStock, host.Preferences.GetInt(PrefKeys.RULES, 0));
        Assert.Equal(1, host.Preferences.GetInt(PrefKeys.THREE_CARDS, 1));
        Assert.Equal(1, host.Preferences.GetInt(PrefKeys.RUNS, 0));

        // Confirmed: the action is done as it would have been without a question.
        Do(table, action);
        Ui.Click(host, "ButtonConfirmDiscard");
        host.Step();
        Assert.NotSame(game, table.Scene);
        table.FinishDeal();
        Assert.Equal(action is "classic rules" or "three passes" ? (int)RuleSet.Classic : (int)RuleSet.EndlessStock, host.Preferences.GetInt(PrefKeys.RULES, 0));
        Assert.Equal(action == "one card" ? 0 : 1, host.Preferences.GetInt(PrefKeys.THREE_CARDS, 1));
        Assert.Equal(action == "three passes" ? 3 : 0, host.Preferences.GetInt(PrefKeys.PASSES, 0));
        Assert.Equal(action == "restart" ? 1 : 2, host.Preferences.GetInt(PrefKeys.RUNS, 0) + host.Preferences.GetInt("Classic Draw 3 Runs", 0) + host.Preferences.GetInt("Classic Draw 1 Runs", 0));
    }

    // A deal not yet touched, under way or over, a won game, and a player who has turned the question off, are never asked.
    [Theory]
    [InlineData("during the deal")]
    [InlineData("after the deal")]
    [InlineData("won")]
    [InlineData("questions off")]
    public void NoQuestionIsAskedWhereNoGameInProgressIsLost(string when)
    {
        using Table table = Table.Start();
        HeadlessHost host = table.Host;
        switch (when)
        {
            case "after the deal":
                table.FinishDeal();
                break;
            case "won":
                table.FinishDeal();
                table.Win();
                host.Advance(Ui.SETTLE);
                break;
            case "questions off":
                table.FinishDeal();
                table.TapStock();
                table.Settle();
                Ui.ClickAndSettle(host, "ButtonMenu");
                Ui.Click(host, "ButtonQuestions");
                Assert.Equal("QUESTIONS ON", host.Scene.Find("ButtonQuestions")!.GetComponentInChildren<UIText>()!.Text);
                Assert.Equal(0, host.Preferences.GetInt(PrefKeys.ASK_BEFORE_NEW_DEAL, 1));
                Ui.ClickAndSettle(host, "ButtonCloseMenu");
                break;
        }

        GameScene game = table.Scene;
        if (when == "won")
        {
            Ui.Click(host, "ButtonGameOverNewGame");
        }
        else
        {
            host.Pointer.PressKey(Key.F2);
            host.Step();
        }

        host.Step();
        Assert.Null(host.Scene.Find(Question));
        Assert.NotSame(game, table.Scene);
    }

    // A game begun before a restart or a new layout is still one the player has begun.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARestoredGameIsAskedAboutAsItWasLeft(bool touched)
    {
        using var folder = new TempFolder();
        using (Table first = Table.Start(dataDirectory: folder.Path))
        {
            first.FinishDeal();
            if (touched)
            {
                first.TapStock();
                first.Settle();
            }

            first.Host.Files.Flush();
        }

        using Table table = Table.Start(dataDirectory: folder.Path);
        table.FinishDeal();
        table.Host.Pointer.PressKey(Key.F2);
        table.Host.Step(2);
        Assert.Equal(touched, table.Host.Scene.Find(Question) != null);
    }

    [Fact]
    public void ReturnOnTheQuestionDealsAnewWithoutTheMouse()
    {
        using Table table = Table.Start();
        HeadlessHost host = table.Host;
        table.FinishDeal();
        table.TapStock();
        table.Settle();
        GameScene game = table.Scene;

        host.Pointer.PressKey(Key.F2);
        host.Step();
        Assert.NotNull(host.Scene.Find(Question));
        host.Pointer.PressKey(Key.Enter);
        host.Step(2);

        Assert.NotSame(game, table.Scene);
        table.FinishDeal();
        Assert.Equal(2, host.Preferences.GetInt(PrefKeys.RUNS, 0));
        Assert.False(Ui.Controller(host).CoversTable);
    }

    [Fact]
    public void EscapeOnTheQuestionKeepsTheGameAndTheSettingSurvivesARestart()
    {
        using var folder = new TempFolder();
        using (Table table = Table.Start(dataDirectory: folder.Path))
        {
            HeadlessHost host = table.Host;
            table.FinishDeal();
            table.TapStock();
            table.Settle();
            GameScene game = table.Scene;
            host.Pointer.PressKey(Key.F2);
            host.Step();
            Assert.NotNull(host.Scene.Find(Question));
            host.Pointer.PressKey(Key.Escape);
            host.Advance(Ui.SETTLE);
            Assert.Null(host.Scene.Find(Question));
            Assert.Same(game, table.Scene);
            Assert.False(host.QuitRequested);

            Ui.ClickAndSettle(host, "ButtonMenu");
            Ui.Click(host, "ButtonQuestions");
            host.Files.Flush();
        }

        using Table again = Table.Start(dataDirectory: folder.Path);
        Ui.ClickAndSettle(again.Host, "ButtonMenu");
        Assert.Equal("QUESTIONS ON", again.Host.Scene.Find("ButtonQuestions")!.GetComponentInChildren<UIText>()!.Text);
    }

    // A value the game never writes is told in one line and its default used: the question is asked,
    // and a restored game with no readable mark is taken as begun.
    [Theory]
    [InlineData("\"AskBeforeNewDeal\": \"7\"", "Preference \"AskBeforeNewDeal\" not read, its default is used: 7 is not from 0 to 1")]
    [InlineData("\"GameTouched\": \"9\"", "Preference \"GameTouched\" not read, its default is used: 9 is not from 0 to 1")]
    public void AStoredValueTheGameNeverWritesIsToldOnceAndTheQuestionStillAsked(string stored, string line)
    {
        using var folder = new TempFolder();
        GoodData.WriteTo(folder.Path, stored);
        using Table table = Table.Start(dataDirectory: folder.Path);
        table.FinishDeal();

        Assert.Single(table.Log, l => l.StartsWith("Preference", StringComparison.Ordinal));
        Assert.Contains(line, table.Log);
        Assert.DoesNotContain(table.Log, l => l.StartsWith("Saved game not restored", StringComparison.Ordinal));
        table.Host.Pointer.PressKey(Key.F2);
        table.Host.Step(2);
        Assert.NotNull(table.Host.Scene.Find(Question));
        Assert.Equal(7, table.Host.Preferences.GetInt(PrefKeys.RUNS, 0));
    }

    private static void Do(Table table, string action)
    {
        HeadlessHost host = table.Host;
        switch (action)
        {
            case "F2":
                host.Pointer.PressKey(Key.F2);
                host.Step();
                break;
            case "new game":
            case "restart":
                Ui.ClickAndSettle(host, "ButtonMenu");
                Ui.Click(host, action == "restart" ? "ButtonRestartDeal" : "ButtonNewGame");
                break;
            case "one card":
                Ui.ClickAndSettle(host, "ButtonMenu");
                Ui.ClickAndSettle(host, "ButtonGameType");
                Ui.Click(host, "ButtonOneCard");
                break;
            default:
                Ui.ClickAndSettle(host, "ButtonMenu");
                Ui.ClickAndSettle(host, "ButtonRules");
                Ui.Click(host, action == "classic rules" ? "ButtonClassic" : "ButtonPassesThree");
                break;
        }

        host.Advance(Ui.SETTLE);
    }
}

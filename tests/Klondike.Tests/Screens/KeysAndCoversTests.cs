using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Klondike.Config;
using Klondike.Engine.Hosting;
using Klondike.Engine.Input;
using Klondike.Saving;
using Klondike.Screens;
using Klondike.Tests.Support;
using Xunit;

namespace Klondike.Tests.Screens;

/// <summary>Escape, M, F1 and the game clock against everything that can lie over the table.</summary>
public class KeysAndCoversTests
{
    [Theory]
    [InlineData("menu by mouse", null)]
    [InlineData("menu by key", null)]
    [InlineData("draw mode", null)]
    [InlineData("card backs", null)]
    [InlineData("backgrounds", null)]
    [InlineData("statistics", null)]
    [InlineData("keys by F1", null)]
    [InlineData("keys from the menu", null)]
    [InlineData("game over", null)]
    [InlineData("pause", null)]
    [InlineData("menu over game over", "GameOverUI")]
    public void EscapeClosesTheTopmostThingAndLeavesTheRestOpen(string open, string? stillOpen)
    {
        using Table table = Table.Start();
        HeadlessHost host = table.Host;
        Open(table, open);

        Press(host, Key.Escape);
        host.Advance(Ui.SETTLE);

        Assert.False(host.QuitRequested, "Escape quit with " + open + " open");
        Assert.Equal(stillOpen, OpenCovers(host).SingleOrDefault());
        Assert.False(table.Commands.Paused);

        // A second Escape, once nothing covers the table, leaves the game.
        if (stillOpen == null)
        {
            Press(host, Key.Escape);
            Assert.True(host.QuitRequested);
        }
    }

    // Closed while it still pops open, a panel closes all the same once the pop is over, and opens
    // again on the next press; never left at nothing, where it would not open again.
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(12)]
    public void APanelClosedWhileItOpensClosesAndOpensAgain(int frames)
    {
        using Table table = Table.Start();
        HeadlessHost host = table.Host;
        table.FinishDeal();
        UserInterface ui = Ui.Controller(host);

        Press(host, Key.M);
        host.Step(frames);
        Press(host, Key.Escape);
        host.Advance(Ui.SETTLE);
        Assert.False(ui.gameMenuUI.ActiveSelf, "the menu was left open");
        Assert.False(host.QuitRequested);

        Press(host, Key.M);
        host.Advance(Ui.SETTLE);
        Assert.True(ui.gameMenuUI.ActiveSelf);
        Assert.Equal(1f, ui.gameMenuUI.LocalScale.X);
    }

    [Fact]
    public void EscapePressedAgainWhileAPanelClosesDoesNotQuit()
    {
        using Table table = Table.Start();
        HeadlessHost host = table.Host;
        Open(table, "menu by key");

        Press(host, Key.Escape);
        Press(host, Key.Escape);
        host.Advance(Ui.SETTLE);

        Assert.False(host.QuitRequested);
        Assert.Empty(OpenCovers(host));
    }

    [Theory]
    [InlineData(null, "MenuUI")]
    [InlineData("menu by mouse", null)]
    [InlineData("menu by key", null)]
    [InlineData("card backs", "CoversUI")]
    [InlineData("statistics", "StatisticsUI")]
    [InlineData("pause", "MenuUI")]
    public void MTogglesTheMenuAndLeavesOtherPanelsAlone(string? open, string? afterwards)
    {
        using Table table = Table.Start();
        HeadlessHost host = table.Host;
        if (open != null)
        {
            Open(table, open);
        }

        Press(host, Key.M);
        host.Advance(Ui.SETTLE);

        Assert.Equal(afterwards, OpenCovers(host).SingleOrDefault());
        Assert.False(table.Commands.Paused);
    }

    [Theory]
    [InlineData(null, "HelpUI")]
    [InlineData("keys by F1", null)]
    [InlineData("keys from the menu", null)]
    [InlineData("menu by key", "MenuUI")]
    [InlineData("statistics", "StatisticsUI")]
    [InlineData("pause", "HelpUI")]
    public void F1TogglesTheKeysPanelAndLeavesOtherPanelsAlone(string? open, string? afterwards)
    {
        using Table table = Table.Start();
        HeadlessHost host = table.Host;
        if (open != null)
        {
            Open(table, open);
        }

        Press(host, Key.F1);
        host.Advance(Ui.SETTLE);

        Assert.Equal(afterwards, OpenCovers(host).SingleOrDefault());
        Assert.False(table.Commands.Paused);
    }

    // The window's close button leaves as Escape on the bare table does, whatever lies over the table.
    [Theory]
    [InlineData("escape", null)]
    [InlineData("close button", null)]
    [InlineData("close button", "menu by mouse")]
    [InlineData("close button", "pause")]
    public void LeavingSavesTheGameAndItsClockThenQuits(string how, string? open)
    {
        using Table table = Table.Start();
        HeadlessHost host = table.Host;
        table.FinishDeal();
        host.Advance(2f);
        if (open != null)
        {
            Open(table, open);
            host.Advance(Ui.SETTLE);
        }

        float clock = table.GameTime;
        if (how == "escape")
        {
            Press(host, Key.Escape);
        }
        else
        {
            host.WindowClosed();
        }

        Assert.True(host.QuitRequested);

        // The loop ends here; the host waits for its writer as it goes.
        host.Files.Flush();
        Assert.Equal(clock, host.Preferences.GetFloat(PrefKeys.TIME, -1f), 3);
        Assert.Equal(clock, table.GameTime);
        Assert.Contains("<cards time=\"" + Storage.FormatTime(clock) + "\"", File.ReadAllText(Storage.PathOf(host)), StringComparison.Ordinal);
        Assert.Equal(1, host.Preferences.GetInt(PrefKeys.RESTORE_GAME, 0));
    }

    [Theory]
    [InlineData("during the deal")]
    [InlineData("after a win")]
    public void LeavingAGameThatIsNotUnderWayMakesTheNextStartDeal(string when)
    {
        using Table table = Table.Start();
        HeadlessHost host = table.Host;
        if (when == "after a win")
        {
            // Escape first closes the won game's panel; the next one leaves.
            table.Win();
            host.Advance(Ui.SETTLE);
            Press(host, Key.Escape);
            host.Advance(Ui.SETTLE);
            Assert.False(host.QuitRequested);
        }
        else
        {
            host.Advance(2f);
        }

        Press(host, Key.Escape);

        Assert.True(host.QuitRequested);
        Assert.Equal(0, host.Preferences.GetInt(PrefKeys.RESTORE_GAME, 1));
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("menu by mouse", false)]
    [InlineData("menu by key", false)]
    [InlineData("draw mode", false)]
    [InlineData("card backs", false)]
    [InlineData("backgrounds", false)]
    [InlineData("statistics", false)]
    [InlineData("keys by F1", false)]
    [InlineData("game over", false)]
    [InlineData("pause", false)]
    [InlineData("pause by key", false)]
    public void TheClockRunsExactlyWhileTheTableCanBePlayed(string? cover, bool runs)
    {
        using Table table = Table.Start();
        HeadlessHost host = table.Host;
        table.FinishDeal();
        if (cover != null)
        {
            Open(table, cover);
        }

        float before = table.GameTime;
        host.Advance(2f);
        Assert.Equal(runs, table.GameTime > before);

        // Once the cover is gone, the clock goes on from where it stood.
        if (cover != null && cover != "game over")
        {
            Press(host, Key.Escape);
            host.Advance(Ui.SETTLE);

            // A press on the bare felt, as the player's next move begins, leaves no button holding the selection.
            Ui.Tap(host, new System.Numerics.Vector2(host.ScreenWidth * 0.9f, host.ScreenHeight * 0.1f));
            float after = table.GameTime;
            host.Advance(1f);
            Assert.True(table.GameTime > after, "the clock did not run again after " + cover + " was closed");
        }
    }

    /// <summary>Opens a panel the way the player does.</summary>
    internal static void Open(Table table, string what)
    {
        HeadlessHost host = table.Host;
        switch (what)
        {
            case "menu by mouse":
                Ui.ClickAndSettle(host, "ButtonMenu");
                break;
            case "menu by key":
                Press(host, Key.M);
                host.Advance(Ui.SETTLE);
                break;
            case "draw mode":
            case "card backs":
            case "backgrounds":
            case "statistics":
                Ui.ClickAndSettle(host, "ButtonMenu");
                Ui.ClickAndSettle(host, what switch
                {
                    "draw mode" => "ButtonGameType",
                    "card backs" => "ButtonCovers",
                    "backgrounds" => "ButtonBackgrounds",
                    _ => "ButtonStatistics",
                });
                break;
            case "game over":
                table.Win();
                host.Advance(Ui.SETTLE);
                break;
            case "menu over game over":
                Open(table, "game over");
                Ui.ClickAndSettle(host, "ButtonGameOverMenu");
                break;
            case "keys by F1":
                Press(host, Key.F1);
                host.Advance(Ui.SETTLE);
                break;
            case "keys from the menu":
                Ui.ClickAndSettle(host, "ButtonMenu");
                Ui.ClickAndSettle(host, "ButtonHelp");
                break;
            case "pause":
                Ui.Click(host, "ButtonPause");
                break;
            case "pause by key":
                Press(host, Key.P);
                break;
        }

        Assert.NotEmpty(OpenCovers(host));
    }

    private static void Press(HeadlessHost host, Key key)
    {
        host.Pointer.PressKey(key);
        host.Step();
    }

    /// <summary>The names of the panels that show over the table.</summary>
    private static IEnumerable<string> OpenCovers(HeadlessHost host)
    {
        UserInterface ui = Ui.Controller(host);
        return new[] { ui.gamePauseUI, ui.gameOverUI, ui.gameMenuUI, ui.gameTypeUI, ui.gameCoversUI, ui.gameBackgroundsUI, ui.gameStatisticsUI, ui.gameHelpUI }
            .Where(p => p.ActiveInHierarchy && p.LocalScale.X != 0f)
            .Select(p => p.Name);
    }
}

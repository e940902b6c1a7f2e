using System;
using Klondike.Config;
using Klondike.Engine.Hosting;
using Klondike.Engine.UI;
using Klondike.Game;
using Klondike.Tests.Support;
using Xunit;

namespace Klondike.Tests.Game;

/// <summary>The menu's RESTART DEAL: the same cards dealt again, counted as the same game.</summary>
public class RestartDealTests
{
    [Fact]
    public void ARestartDealsTheSameCardsAgainOnAFreshClockAndCountsTheGameOnce()
    {
        using Table table = Table.Start();
        HeadlessHost host = table.Host;
        table.FinishDeal();
        string dealt = table.Position();
        table.TapStock();
        host.Advance(5f);
        Assert.NotEqual(dealt, table.Position());

        // The tick count the next shuffle would be seeded from has moved on.
        host.ManualTicks.Milliseconds = 777;
        GameScene before = table.Scene;
        Restart(table);
        Assert.NotSame(before, table.Scene);
        table.FinishDeal();

        Assert.Equal(dealt, table.Position());
        Assert.Equal(1, host.Preferences.GetInt(PrefKeys.RUNS, 0));
        Assert.InRange(table.GameTime, 0f, 1f);

        // A new game afterwards is a new shuffle, and a new game counted.
        Ui.ClickAndSettle(host, "ButtonMenu");
        Ui.Click(host, "ButtonNewGame");
        host.Step();
        table.FinishDeal();
        Assert.NotEqual(dealt, table.Position());
        Assert.Equal(2, host.Preferences.GetInt(PrefKeys.RUNS, 0));
    }

    // A won game was counted; dealt again, it is a game of its own, or one deal could be won twice in one count.
    [Fact]
    public void AWonDealDealtAgainIsCountedAsANewGame()
    {
        using Table table = Table.Start();
        HeadlessHost host = table.Host;
        table.FinishDeal();
        table.Win();
        host.Advance(Ui.SETTLE);
        Assert.Equal(1, host.Preferences.GetInt(PrefKeys.SUCCESSFUL, 0));

        Ui.ClickAndSettle(host, "ButtonGameOverMenu");
        Ui.Click(host, "ButtonRestartDeal");
        host.Step();
        table.FinishDeal();

        Assert.False(table.GameOverShown);
        Assert.Equal(2, host.Preferences.GetInt(PrefKeys.RUNS, 0));
        Assert.Equal(1, host.Preferences.GetInt(PrefKeys.SUCCESSFUL, 0));
    }

    // Ended before the restarted deal is saved, the next start deals the same cards once more, still not counted again.
    [Fact]
    public void AGameEndedBeforeTheRestartedDealIsSavedDealsItAgainUncounted()
    {
        using var folder = new TempFolder();
        string dealt;
        using (Table table = Table.Start(dataDirectory: folder.Path))
        {
            table.FinishDeal();
            dealt = table.Position();
            table.Host.ManualTicks.Milliseconds = 777;
            Restart(table);
            Assert.True(table.Scene.DealRunning);
            table.Host.Files.Flush();
        }

        using (Table again = Table.Start(dataDirectory: folder.Path, ticks: 4242))
        {
            again.FinishDeal();
            Assert.Equal(dealt, again.Position());
            Assert.Equal(1, again.Host.Preferences.GetInt(PrefKeys.RUNS, 0));

            // Once it is saved, the next start restores it as any game (the endless stock reshuffled, as every restore does).
            again.Host.Files.Flush();
            using Table third = Table.Start(dataDirectory: folder.Path, ticks: 99);
            third.FinishDeal();
            Assert.DoesNotContain(third.Log, l => l.StartsWith("Saved game not restored", StringComparison.Ordinal));
            Assert.All(new[] { "c0", "c1", "c2", "c3", "c4", "c5", "c6", "f0", "f1", "f2", "f3" }, p => Assert.Equal(again.PileText(p), third.PileText(p)));
            Assert.Equal(1, third.Host.Preferences.GetInt(PrefKeys.RUNS, 0));
        }
    }

    // A game whose shuffle is not known (kept from before the game noted it) cannot be dealt again: the button is off.
    [Fact]
    public void NoRestartIsOfferedForADealWhoseShuffleIsNotKnown()
    {
        using Table table = Table.Start();
        HeadlessHost host = table.Host;
        table.FinishDeal();
        host.Preferences.DeleteKey(PrefKeys.DEAL_SEED);
        GameScene game = table.Scene;

        Ui.ClickAndSettle(host, "ButtonMenu");
        Assert.False(host.Scene.Find("ButtonRestartDeal")!.GetRequiredComponent<UIButton>().Enabled);
        Ui.Click(host, "ButtonRestartDeal");
        host.Step(5);
        Assert.Same(game, table.Scene);
    }

    // On a restored game: a seed that does not read leaves the deal unknown, and a replay mark out of
    // range is no mark; each is told in one line, and the rest of the store is as it was.
    [Theory]
    [InlineData("\"DealSeed\": \"seven\"", "Preference \"DealSeed\" not read, its default is used: \"seven\" is not an integer", false)]
    [InlineData("\"DealSeed\": \"41\", \"ReplayDeal\": \"5\"", "Preference \"ReplayDeal\" not read, its default is used: 5 is not from 0 to 1", true)]
    public void AStoredValueTheGameNeverWritesIsToldOnceAndItsDefaultUsed(string stored, string line, bool restartable)
    {
        using var folder = new TempFolder();
        GoodData.WriteTo(folder.Path, stored);
        using Table table = Table.Start(dataDirectory: folder.Path);
        table.FinishDeal();

        Assert.Single(table.Log, l => l.StartsWith("Preference", StringComparison.Ordinal));
        Assert.Contains(line, table.Log);
        Assert.DoesNotContain(table.Log, l => l.StartsWith("Saved game not restored", StringComparison.Ordinal));
        Assert.Equal(7, table.Host.Preferences.GetInt(PrefKeys.RUNS, 0));
        Assert.Equal(restartable, table.Commands.CanRestart);
    }

    /// <summary>RESTART DEAL from the menu, yes to the question when the game was begun.</summary>
    private static void Restart(Table table)
    {
        GameScene before = table.Scene;
        Ui.ClickAndSettle(table.Host, "ButtonMenu");
        Ui.Click(table.Host, "ButtonRestartDeal");
        if (table.Scene == before && Ui.Controller(table.Host).questionUI.ActiveInHierarchy)
        {
            table.Host.Advance(Ui.SETTLE);
            Ui.Click(table.Host, "ButtonConfirmDiscard");
        }

        table.Host.Step();
    }
}

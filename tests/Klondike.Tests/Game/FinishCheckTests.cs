using System;
using System.Linq;
using Klondike.Config;
using Klondike.Game;
using Klondike.Tests.Support;
using Xunit;
using Card = Klondike.Game.GameScene.Card;

namespace Klondike.Tests.Game;

public class FinishCheckTests
{
    private const string LastKingToGo = "f0:AC-KC f1:AS-KS f2:AD-KD f3:AH-QH c0:KH";

    private static void DragToFoundation(Table table, string card, int foundation) =>
        table.DragCard(table.Card(card), table.Place("f" + foundation.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    [Fact]
    public void AMoveThatLeavesAFoundationShortOnlyReportsTheFoundationsUpToIt()
    {
        using Table table = Table.Start();
        table.Lay("f0:AC-KC f1:AS-JS c0:-9D,QS");
        int logStart = table.Log.Count;

        DragToFoundation(table, "QS", 1);
        table.Settle();

        Assert.Equal(new[] { "Check finish", "stack  (0) : 13", "stack  (1) : 12" }, table.Log.Skip(logStart).Where(l => !l.StartsWith("isOpen", StringComparison.Ordinal) && !l.StartsWith("color", StringComparison.Ordinal) && !l.StartsWith("Path: ", StringComparison.Ordinal)));
        Assert.False(table.Host.Preferences.HasKey(PrefKeys.SUCCESSFUL));
        Assert.False(table.GameOverShown);
    }

    // The clock stops at the win, so the time counted is the time the game took; the panel opens once the cascade is over.
    [Fact]
    public void AWinIsCountedThenTheBestTimeTheTableStopsAndThePanelOpensAfterTheCascade()
    {
        using Table table = Table.Start();
        table.Lay(LastKingToGo);
        int logStart = table.Log.Count;

        DragToFoundation(table, "KH", 3);
        table.Host.RunUntil(() => table.Host.Preferences.HasKey(PrefKeys.SUCCESSFUL));

        Assert.Equal(1, table.Host.Preferences.GetInt(PrefKeys.SUCCESSFUL));
        Assert.Equal(table.GameTime, table.Host.Preferences.GetFloat(PrefKeys.BEST_TIME));
        Assert.Equal(Enumerable.Range(0, 4).Select(i => $"stack  ({i}) : 13"), table.Log.Skip(logStart).Where(l => l.StartsWith("stack", StringComparison.Ordinal)));
        Assert.False(table.GameOverShown);
        float counted = table.Host.Time;
        float clockAtWin = table.GameTime;

        table.Host.RunUntil(() => table.GameOverShown);
        Assert.InRange(table.Host.Time - counted, 1f, GameScene.MaxCascadeTime + 0.02f);
        Assert.Equal("=== Finish", table.Log[^1]);
        Assert.Equal(clockAtWin, table.GameTime);

        // The clock stops and the table takes no more input.
        float clock = table.GameTime;
        string before = table.Snapshot();
        table.DragCard(table.Card("KH"), table.Place("c3"));
        table.Host.Advance(2f);
        Assert.Equal(clock, table.GameTime);
        Assert.Equal(before, table.Snapshot());
    }

    [Theory]
    [InlineData(null, "win")]
    [InlineData(60f, "win")]
    [InlineData(40f, "stored")]
    public void TheBestTimeIsReplacedOnlyByAnEqualOrShorterWin(float? stored, string kept)
    {
        using Table table = Table.Start();
        table.Lay(LastKingToGo);
        table.Host.Advance(50f);
        if (stored is float best)
        {
            table.Host.Preferences.SetFloat(PrefKeys.BEST_TIME, best);
        }

        // The clock is held still from the drop on, so the winning time is known.
        DragToFoundation(table, "KH", 3);
        float win = table.GameTime;
        table.Commands.PauseGame();
        table.Host.RunUntil(() => table.GameOverShown);

        Assert.Equal(kept == "win" ? win : stored, table.Host.Preferences.GetFloat(PrefKeys.BEST_TIME));
    }

    [Fact]
    public void TwoOverlappingChecksThatBothFindTheGameWonCountItOnce()
    {
        using Table table = Table.Start();
        table.Lay(LastKingToGo);
        Card king = table.Card("KH");
        float t = MathF.Ceiling(table.Host.Time) + 1f;

        // The second tap sends the king up; a third lays it on its foundation again, with a check of its own.
        for (int i = 0; i < 3; i++)
        {
            table.Host.Clock.Now = t + 0.05f * i;
            table.Host.PressAt(king.prefab!.Position);
            table.Host.ReleasePointer();
            table.Host.RunFrame();
            table.Host.Step();
        }

        Assert.Equal(2, table.Log.Count(l => l == "Check finish"));
        table.Host.RunUntil(() => table.GameOverShown);
        table.Host.Advance(2f);

        Assert.Equal(1, table.Host.Preferences.GetInt(PrefKeys.SUCCESSFUL));
        Assert.Equal(1, table.Log.Count(l => l == "=== Finish"));
    }

    // Once won, a deal stays won and counted once: undo is refused and a start deals a new game.
    [Theory]
    [InlineData("undo")]
    [InlineData("undo, restart")]
    [InlineData("restart")]
    public void AWonGameIsCountedOnceWhateverThePlayerDoesNext(string next)
    {
        using var folder = new TempFolder();
        Table table = Table.Start(dataDirectory: folder.Path);
        try
        {
            table.Lay(LastKingToGo);
            DragToFoundation(table, "KH", 3);
            Assert.True(table.Host.RunUntil(() => table.GameOverShown, 400));

            foreach (string step in next.Split(", "))
            {
                if (step == "undo")
                {
                    Ui.Click(table.Host, "ButtonUndo");
                    table.Settle();
                    Assert.Equal("f3", table.PileOf("KH"));
                }
                else
                {
                    table.Dispose();
                    table = Table.Start(dataDirectory: folder.Path);
                    table.FinishDeal();
                    Assert.Contains(new[] { "f0", "f1", "f2", "f3" }, f => table.Count(f) < 13);
                    Assert.Equal(2, table.Host.Preferences.GetInt(PrefKeys.RUNS));
                }
            }

            // The king of hearts sent home once more, wherever it now lies face up on top of a pile.
            Card king = table.Card("KH");
            string pile = table.PileOf("KH");
            if (king.isOpen && pile != "none" && table.Top(pile) == king)
            {
                table.DoubleTap(king.prefab!.Position);
            }

            table.Host.Advance(2f);
            Assert.Equal(1, table.Host.Preferences.GetInt(PrefKeys.SUCCESSFUL));
        }
        finally
        {
            table.Dispose();
        }
    }
}

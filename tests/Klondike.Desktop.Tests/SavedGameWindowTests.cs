using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Xunit;

namespace Klondike.Desktop.Tests;

/// <summary>The game in progress outlives quitting the app and a resize across the portrait/landscape boundary.</summary>
public sealed class SavedGameWindowTests
{
    private static readonly TimeSpan settle = TimeSpan.FromSeconds(30);

    [WindowFact]
    public void TheGameSurvivesARestartAndIsRelaidForPortrait()
    {
        using var home = new DataHome();
        KnownTable.Prepare(home);
        IReadOnlyDictionary<string, IReadOnlyList<SavedCard>> start = KnownTable.Piles;
        var moved = new Dictionary<string, IReadOnlyList<SavedCard>>(start)
        {
            ["slot1"] = new[] { PlayWindowTests.Open("5S") },
            ["slot2"] = start["slot2"].Append(PlayWindowTests.Open("9H")).ToList(),
        };

        ExpectedTable table;
        SavedGame beforeQuit;
        Screenshot beforeQuitShot;
        using (WindowDriver game = WindowDriver.Start(home))
        {
            (int width, int height) = game.Size();
            table = new ExpectedTable(width, height);
            TableWait.Settled(game, table, "the restored table");
            game.Drag(
                table.PlaceX(1), KnownTable.TopCardMiddleY(table, start["slot1"]),
                table.PlaceX(2), KnownTable.TopCardMiddleY(table, start["slot2"]));
            beforeQuit = PlayWindowTests.WaitForSave(home, game, moved, "the drag of the nine of hearts");
            beforeQuitShot = TableWait.Settled(game, table, "the table after the drag");
            AssertColumnsDrawn(beforeQuitShot, table, moved, "before quitting");

            game.TapKey("Escape");
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(15)), "Escape did not end the game:\n" + game.Output);
            Assert.Equal(0, game.ExitCode);
        }

        using (WindowDriver game = WindowDriver.Start(home))
        {
            Assert.Equal((table.Width, table.Height), game.Size());
            Screenshot again = TableWait.Settled(game, table, "the table after the restart");
            AssertColumnsDrawn(again, table, moved, "after the restart");

            // Columns and foundations look exactly as they did; only the stock is reshuffled by the restore.
            foreach ((string what, PixelRect region) in new[] { ("columns", Columns(table, moved)), ("foundations", Foundations(table)) })
            {
                double changed = Pixels.ShareChanged(beforeQuitShot, again, region);
                Assert.True(changed < 0.01, FormattableString.Invariant($"the {what} look different after the restart ({changed:P1} of {region} changed)"));
            }

            // A width change saves the game, then lays the table out for the new shape.
            string restoredFile = File.ReadAllText(home.SavedGamePath);
            game.Resize(600, 1000);
            Assert.Equal((600, 1000), game.Size());
            Assert.True(
                Poll.Until(() => File.ReadAllText(home.SavedGamePath) != restoredFile, settle),
                "the change to portrait did not save the game:\n" + game.Output);
            SavedGame relaid = PlayWindowTests.WaitForSave(home, game, moved, "the same piles after the change to portrait");
            Assert.True(relaid.Time > beforeQuit.Time, FormattableString.Invariant($"the clock should run on from {beforeQuit.Time} s, it was saved at {relaid.Time} s"));

            var portrait = new ExpectedTable(600, 1000);
            Screenshot tall = TableWait.Settled(game, portrait, "the table laid out for portrait");
            AssertColumnsDrawn(tall, portrait, moved, "in portrait");
            Assert.True(new TableReading(tall, portrait).PlaceLightness(3) > 0.5, "the first foundation's two of clubs is not drawn in its portrait place");
        }
    }

    /// <summary>Every column's top card lies face up exactly where the geometry puts it for the pile as saved.</summary>
    private static void AssertColumnsDrawn(Screenshot shot, ExpectedTable table, IReadOnlyDictionary<string, IReadOnlyList<SavedCard>> piles, string when)
    {
        var reading = new TableReading(shot, table);
        double below = Columns(table, piles).Bottom + 0.3 * table.CardHeight;
        var problems = new List<string>();
        for (int k = 0; k < 7; k++)
        {
            IReadOnlyList<SavedCard> column = piles["slot" + k];
            double top = KnownTable.TopCardTopEdge(table, column);
            double bottom = Pixels.EdgeAbove(shot, table.PlaceX(k), below);
            if (Math.Abs(bottom - (top + table.CardHeight)) > 3)
            {
                problems.Add(FormattableString.Invariant($"column {k} ends at {bottom} px, expected {top + table.CardHeight:0.#}"));
            }

            double x = table.PlaceX(k);
            double face = reading.Lightness(x - 0.3 * table.CardWidth, top + 0.2 * table.CardHeight, x + 0.3 * table.CardWidth, top + 0.8 * table.CardHeight);
            if (face < 0.5)
            {
                problems.Add(FormattableString.Invariant($"column {k} top card is not face up where expected (lightness {face:0.00})"));
            }
        }

        Assert.True(problems.Count == 0, $"{table} {when}:\n  {string.Join("\n  ", problems)}");
    }

    /// <summary>The seven columns down to the lowest top card.</summary>
    private static PixelRect Columns(ExpectedTable table, IReadOnlyDictionary<string, IReadOnlyList<SavedCard>> piles)
    {
        double left = table.PlaceX(0) - table.CardWidth / 2 - 4;
        double right = table.PlaceX(6) + table.CardWidth / 2 + 4;
        double bottom = Enumerable.Range(0, 7).Max(k => KnownTable.TopCardTopEdge(table, piles["slot" + k])) + table.CardHeight + 4;
        return new PixelRect(left, table.ColumnTopEdge - 4, right - left, bottom - table.ColumnTopEdge + 4);
    }

    private static PixelRect Foundations(ExpectedTable table)
    {
        double left = table.PlaceX(3) - table.CardWidth / 2 - 4;
        double right = table.PlaceX(6) + table.CardWidth / 2 + 4;
        return new PixelRect(left, table.TopRowTopEdge - 4, right - left, table.CardHeight + 8);
    }
}

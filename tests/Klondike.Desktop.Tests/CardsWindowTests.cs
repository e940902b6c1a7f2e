/*
 * Lays a known table into a temporary data folder, starts the real game on it and checks that
 * covered cards can be told apart by their visible strips. One screenshot of the settled table is
 * compared with card faces painted headlessly for the same window size. The test fails on a wrong
 * reading and also on a right one that barely beats its runner-up.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using Xunit;
using Xunit.Abstractions;

namespace Klondike.Desktop.Tests;

/// <summary>What a player reads off the cards in a real window.</summary>
public sealed class CardsWindowTests
{
    /// <summary>
    /// Two long runs side by side, each covered card showing only its strip: between them every rank
    /// shows in a red and a black suit, and each next to the suit of its colour that it could be taken for.
    /// </summary>
    private static readonly string[][] columns =
    {
        new[] { "QC" },
        new[] { "JH" },
        new[] { "JS" },
        new[] { "TH" },
        new[] { "TS" },
        new[] { "Qd", "KH", "QS", "JD", "TC", "9H", "8S", "7D", "6C", "5H", "4S", "3D", "2C" },
        new[] { "Ac", "Ad", "Ah", "As", "Kc", "Kd", "KS", "QH", "JC", "TD", "9S", "8H", "7C", "6D", "5S", "4H", "3C", "2D" },
    };

    private readonly ITestOutputHelper output;

    public CardsWindowTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    [WindowFact]
    public void TheRanksAndSuitsOfCoveredRunsReadFromTheWindowAt720p()
    {
        using var home = new DataHome();
        IReadOnlyDictionary<string, IReadOnlyList<SavedCard>> piles = KnownTable.Lay(columns, Array.Empty<string>());
        // The prepared files must be in the data folder before the game starts.
        KnownTable.Prepare(home, piles);
        using WindowDriver game = WindowDriver.Start(home);
        game.Resize(1280, 720);
        var table = new ExpectedTable(1280, 720);
        Screenshot shot = TableWait.Settled(game, table, "the restored table at 1280x720");
        // Saved ahead of the checks, so a failing run leaves its picture too.
        game.SavePng(Path.Combine(AppContext.BaseDirectory, "window-covered-runs.png"));

        var reading = new StripReading(shot, CardFaces.For(table.Width, table.Height), table);
        var misread = new List<string>();
        // Only the two long columns have covered open cards; columns 0 to 4 hold one card each.
        for (int k = 5; k < 7; k++)
        {
            IReadOnlyList<SavedCard> column = piles["slot" + k.ToString(CultureInfo.InvariantCulture)];
            // Stops before the last card, which nothing covers. Column 5 gives 11 readings, KH to
            // 3D.
            for (int i = 0; i < column.Count - 1; i++)
            {
                if (!column[i].IsOpen)
                {
                    continue;
                }

                // The number after the prefix is the face's index, 0 to 51, comparable with what
                // the reader returns.
                int face = int.Parse(column[i].Name.AsSpan("Cards_".Length), CultureInfo.InvariantCulture);
                (int read, double distance, double runner) = reading.Read(table.PlaceX(k) - table.CardWidth / 2, KnownTable.CardTopEdge(table, column, i));
                string line = FormattableString.Invariant($"column {k} card {i}: {StripReading.Name(face)} reads as {StripReading.Name(read)} ({distance:0.0}, next {runner:0.0})");
                output.WriteLine(line);
                // At distance 10.0 the runner-up must be at least 15.0 away.
                if (read != face || runner < distance * 1.5)
                {
                    misread.Add(line);
                }
            }
        }

        Assert.True(misread.Count == 0, "covered cards that do not read clearly as themselves:\n  " + string.Join("\n  ", misread) + "\n" + game.Output);
    }
}

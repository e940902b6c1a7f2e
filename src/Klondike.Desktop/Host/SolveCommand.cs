using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Text.Json;
using Klondike.Config;
using Klondike.Engine.Storage;
using Klondike.Game.Model;
using Klondike.Game.Model.Solving;
using Klondike.Saving;

namespace Klondike.Desktop.Host;

/// <summary>
/// "--solve [FILE] [--draw 1|3]": reads a saved classic game, as the game would restore it, asks the
/// solver and prints its answer, for a win with every move in the game's notation. Nothing in the
/// data folder is written or locked; a game may be running on it meanwhile.
/// </summary>
public static class SolveCommand
{
    public const int WINNABLE = 0;
    public const int NOT_WINNABLE = 1;
    public const int UNDECIDED = 2;

    /// <summary>The file cannot be read, holds no table the game can have, or holds an endless-stock game.</summary>
    public const int NOT_READ = 3;

    /// <summary>How long the command searches: longer than the game's own checks, since nothing waits on it.</summary>
    public const int MILLISECONDS = 10_000;

    private const long Positions = 100_000_000;

    /// <summary>Solves the game in the file (none: the data folder's "GameState.xml") for the draw (none: the player's own).</summary>
    public static int Run(string? file, int? draw, string dataFolder, TextWriter output, TextWriter error)
    {
        string path = file ?? Path.Combine(dataFolder, Storage.FILE_NAME);
        if (Read(path, out CardTable? table, out int passes) is string fault)
        {
            error.WriteLine("Klondike: " + path + ": " + fault);
            return NOT_READ;
        }

        var clock = Stopwatch.StartNew();
        SolverAnswer answer = new Solver().Solve(table!, draw ?? PlayersDraw(dataFolder), passes, new SolverBudget(Positions, MILLISECONDS, () => (int)clock.ElapsedMilliseconds));
        output.WriteLine(PlayNotation.Verdict(answer));
        foreach (string line in PlayNotation.Steps(table!, answer.Line))
        {
            output.WriteLine(line);
        }

        return answer.Verdict switch
        {
            Verdict.Winnable => WINNABLE,
            Verdict.NotWinnable => NOT_WINNABLE,
            _ => UNDECIDED,
        };
    }

    /// <summary>Why the file gives no classic table to solve, or null with the table (its history for undo) and its passes.</summary>
    private static string? Read(string path, out CardTable? table, out int passes)
    {
        table = null;
        passes = ClassicRules.UNLIMITED_PASSES;
        string? text;
        try
        {
            text = DataFiles.ReadAllText(path, Storage.MAX_FILE_BYTES, out string? refused);
            if (refused != null)
            {
                return "not read, " + refused;
            }
        }
        catch (Exception problem) when (problem is IOException or UnauthorizedAccessException)
        {
            return "cannot be read: " + problem.Message;
        }

        if (text == null)
        {
            return "there is no such file";
        }

        List<TableCard>[] piles = Storage.ReadText(text, out string? fault, out SavedRules? rules);
        if (fault != null)
        {
            return "no saved game reads from it: " + fault;
        }

        if (rules == null)
        {
            return "it holds a game of the endless stock, whose every turn reshuffles the stock: there is no line to find";
        }

        if (CardTable.Fault(piles, rules.Recycles, out table) is string cards)
        {
            return "no table the game can have: " + cards;
        }

        table!.SetUndo(rules.History);
        passes = rules.Passes;
        return new ClassicRules(passes).RestFault(table) is string rest ? "no table the game can have: " + rest : null;
    }

    /// <summary>The draw the player plays: three cards unless the preferences hold "ThreeCards" 0, read and never written.</summary>
    private static int PlayersDraw(string dataFolder)
    {
        try
        {
            string? text = DataFiles.ReadAllText(Path.Combine(dataFolder, GameFiles.PREFERENCES), 1024 * 1024, out string? refused);
            if (text == null || refused != null)
            {
                return 3;
            }

            using JsonDocument document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty("int", out JsonElement ints) && ints.ValueKind == JsonValueKind.Object
                && ints.TryGetProperty(PrefKeys.THREE_CARDS, out JsonElement value))
            {
                string number = value.ValueKind == JsonValueKind.String ? value.GetString() ?? string.Empty : value.GetRawText();
                return number == "0" ? 1 : 3;
            }
        }
        catch (Exception problem) when (problem is IOException or UnauthorizedAccessException or JsonException)
        {
            // A store that does not read holds no choice: the game's default.
        }

        return 3;
    }
}

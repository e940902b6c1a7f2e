using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Linq;
using Klondike.Config;
using Klondike.Desktop.Host;
using Klondike.Engine.Hosting;
using Klondike.Game.Model;
using Klondike.Saving;
using Xunit;

namespace Klondike.Desktop.Tests;

/// <summary>
/// "--solve" on saved games written as the game writes them: the verdict line, the moves of a win
/// (each played back through the rules by its notation alone, to a won table), the exit codes, and
/// one line on standard error for a file that gives no classic game. No display is needed.
/// </summary>
public sealed class SolveCommandTests
{
    private static readonly TimeSpan ending = TimeSpan.FromSeconds(90);

    private static IReadOnlyDictionary<string, string?> NoDisplay { get; } = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    /// <summary>The deal of a shuffle seed as classic play deals it.</summary>
    private static CardTable Dealt(int seed)
    {
        var table = new CardTable();
        Deal.LayOut(table, Deal.Shuffled(new Random(seed)), acesHome: false);
        return table;
    }

    /// <summary>Saves the table as the game saves a classic game, into the folder as "GameState.xml".</summary>
    private static void Save(string folder, CardTable table, int passes)
    {
        using HeadlessHost host = HeadlessHost.Create(dataDirectory: folder);
        Storage.Save(host, table, 0f, new ClassicRules(passes).SavedPart(table));
        host.Files.Flush();
    }

    private static (int Exit, string[] Output) Solve(DataHome home, params string[] arguments) =>
        WindowDriver.RunToEnd(home, null, ending, new[] { "--solve" }.Concat(arguments).ToArray(), NoDisplay);

    [Theory]
    [InlineData(5, 3, 0)]
    [InlineData(9, 3, 3)]
    [InlineData(3, 1, 0)]
    public void AWinIsPrintedMoveByMoveAndThoseMovesWinTheGame(int seed, int draw, int passes)
    {
        using var home = new DataHome();
        CardTable table = Dealt(seed);
        string file = Path.Combine(home.Root, "deal.xml");
        Save(home.Root, table, passes);
        File.Move(Path.Combine(home.Root, Storage.FILE_NAME), file);

        (int exit, string[] output) = Solve(home, file, "--draw", draw.ToString(CultureInfo.InvariantCulture));

        Assert.Equal(SolveCommand.WINNABLE, exit);
        Assert.Equal("winnable in " + (output.Length - 1).ToString(CultureInfo.InvariantCulture) + " moves", output[0]);
        Assert.Null(PlayBack(table, output.Skip(1), draw, passes));
    }

    [Fact]
    public void ByDefaultThePlayersOwnGameIsSolvedForThePlayersOwnDraw()
    {
        using var home = new DataHome();
        CardTable table = Dealt(3);
        Save(home.GameFolder, table, ClassicRules.UNLIMITED_PASSES);
        File.WriteAllText(Path.Combine(home.GameFolder, GameFiles.PREFERENCES), "{ \"int\": { \"ThreeCards\": 0 } }");

        (int exit, string[] output) = Solve(home);

        Assert.Equal(SolveCommand.WINNABLE, exit);
        Assert.Null(PlayBack(table, output.Skip(1), 1, ClassicRules.UNLIMITED_PASSES));
        Assert.False(File.Exists(home.LogPath), "the solver started the game, which wrote its log");
    }

    [Fact]
    public void ADeadDealIsNotWinnableWithExitCodeOne()
    {
        using var home = new DataHome();
        Save(home.GameFolder, Dealt(37), ClassicRules.UNLIMITED_PASSES);

        (int exit, string[] output) = Solve(home, "--draw", "3");

        Assert.Equal(SolveCommand.NOT_WINNABLE, exit);
        Assert.Equal(new[] { "not winnable" }, output);
    }

    // A deal whose search runs out its whole time.
    [Fact]
    public void ADealTooHardForTheBudgetIsUndecidedWithExitCodeTwo()
    {
        using var home = new DataHome();
        Save(home.GameFolder, Dealt(593), ClassicRules.UNLIMITED_PASSES);

        (int exit, string[] output) = Solve(home, "--draw", "3");

        Assert.Equal(SolveCommand.UNDECIDED, exit);
        Assert.Single(output);
        Assert.Matches("^undecided after [0-9]+ positions$", output[0]);
    }

    [Theory]
    [InlineData("missing", "there is no such file")]
    [InlineData("not xml", "no saved game reads from it: it is not XML")]
    [InlineData("endless", "it holds a game of the endless stock")]
    [InlineData("broken", "no table the game can have")]
    public void AFileThatGivesNoClassicGameIsOneLineOnStandardErrorAndExitCodeThree(string kind, string says)
    {
        using var home = new DataHome();
        string file = home.SavedGamePath;
        switch (kind)
        {
            case "not xml":
                File.WriteAllText(file, "the cards, more or less");
                break;
            case "endless":
                using (HeadlessHost host = HeadlessHost.Create(dataDirectory: home.GameFolder))
                {
                    Storage.Save(host, Dealt(5), 0f);
                    host.Files.Flush();
                }

                break;
            case "broken":
                // The first column's lone card turned face down: more face-down cards than its deal leaves it.
                CardTable table = Dealt(5);
                table.SetFace(Pile.Column(0), 0, false);
                Save(home.GameFolder, table, ClassicRules.UNLIMITED_PASSES);
                break;
        }

        (int exit, string[] output) = Solve(home);

        Assert.Equal(SolveCommand.NOT_READ, exit);
        Assert.Single(output);
        Assert.StartsWith("Klondike: " + file + ": " + says, output[0], StringComparison.Ordinal);
    }

    [Fact]
    public void HelpListsTheSolverWithItsNotationAndExitCodes()
    {
        string usage = CommandLine.Usage("klondike", "/data");

        Assert.Contains("--solve [FILE]", usage, StringComparison.Ordinal);
        Assert.Contains("--draw 1|3", usage, StringComparison.Ordinal);
        Assert.Contains("'turn'", usage, StringComparison.Ordinal);
        Assert.Contains("Exit code 0 winnable,", usage, StringComparison.Ordinal);
    }

    /// <summary>
    /// Plays the printed moves on the table by their notation alone: "turn" and "recycle" must be
    /// what a click on the stock makes; "CARD FROM -> TO" must name where the card lies, and move it
    /// with the cards on it where the rules allow. Gives what went wrong, or null when the game ends won.
    /// </summary>
    private static string? PlayBack(CardTable start, IEnumerable<string> lines, int draw, int passes)
    {
        CardTable table = start.Copy();
        var rules = new ClassicRules(passes);
        foreach (string line in lines)
        {
            if (line is "turn" or "recycle")
            {
                if (!rules.TapStock(table, draw, 0, out TableStep made) || (made.Kind == StepKind.Turn) != (line == "turn"))
                {
                    return "'" + line + "' is not what a click on the stock does on " + table;
                }

                continue;
            }

            string[] parts = line.Split(" -> ");
            int space = parts[0].IndexOf(' ', StringComparison.Ordinal);
            PlayingCard card = CardNamed(parts[0][..space]);
            if (parts.Length != 2 || !table.TryFind(card, out Pile from, out int index) || PlaceOf(from) != parts[0][(space + 1)..])
            {
                return "'" + line + "' does not name where its card lies on " + table;
            }

            int count = table.Count(from) - index;
            Pile? to = PileNamed(table, parts[1], table[from, index]);
            if (to is not Pile target || Rules.PickUp(table, from, index) != count || !Rules.MayMove(table, from, index, count, target))
            {
                return "'" + line + "' is a move the rules refuse on " + table;
            }

            table.Do(Rules.MoveStep(table, from, count, target), rules.UndoDepth);
        }

        return Rules.IsWon(table) ? null : "the moves end on a table not won: " + table;
    }

    private static PlayingCard CardNamed(string name)
    {
        int number = Array.IndexOf(new[] { "A", "2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K" }, name[..^1]);
        SUITS suit = name[^1] switch
        {
            'S' => SUITS.Spades,
            'H' => SUITS.Hearts,
            'D' => SUITS.Diamonds,
            _ => SUITS.Clubs,
        };
        return new PlayingCard(suit, number);
    }

    private static string PlaceOf(Pile pile) => pile.Kind switch
    {
        PileKind.Stock => "waste",
        PileKind.Foundation => "foundation",
        _ => "column " + (pile.Index + 1).ToString(CultureInfo.InvariantCulture),
    };

    // "foundation" is whichever one takes the card.
    private static Pile? PileNamed(CardTable table, string name, TableCard card)
    {
        if (name.StartsWith("column ", StringComparison.Ordinal))
        {
            return Pile.Column(int.Parse(name[7..], CultureInfo.InvariantCulture) - 1);
        }

        for (int i = 0; i < Pile.FOUNDATIONS; i++)
        {
            if (name == "foundation" && Rules.FitsFoundation(table, Pile.Foundation(i), card))
            {
                return Pile.Foundation(i);
            }
        }

        return null;
    }
}

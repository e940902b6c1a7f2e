using System.Collections.Generic;
using System.Text;

namespace Klondike.Desktop.Host;

/// <summary>
/// What the game was asked for on its command line: to play (no arguments), its usage, its
/// version, its icon as picture files for an installer, or the solver's answer for a saved game.
/// Every option is read here and nowhere else; anything else is an error that the usage follows.
/// </summary>
public sealed class CommandLine
{
    /// <summary>The exit code of a command line the game cannot read.</summary>
    public const int WRONG_USE = 2;

    private CommandLine(Request asked, string? folder, string? problem, int? draw = null)
    {
        Asked = asked;
        Folder = folder;
        Problem = problem;
        Draw = draw;
    }

    /// <summary>What a start can be asked to do.</summary>
    public enum Request
    {
        Play,
        Help,
        Version,
        WriteIcons,
        Solve,
        Wrong,
    }

    public Request Asked { get; }

    /// <summary>The folder the icon files go into; for the solver, the saved game's file (none: the player's own).</summary>
    public string? Folder { get; }

    /// <summary>For the solver: the draw asked for, 1 or 3 (none: the player's own).</summary>
    public int? Draw { get; }

    /// <summary>Why the command line is wrong, as the one line told before the usage.</summary>
    public string? Problem { get; }

    public static CommandLine Read(IReadOnlyList<string> args)
    {
        if (args.Count == 0)
        {
            return new CommandLine(Request.Play, null, null);
        }

        string first = args[0];
        switch (first)
        {
            case "--help" or "-h" when args.Count == 1:
                return new CommandLine(Request.Help, null, null);
            case "--version" when args.Count == 1:
                return new CommandLine(Request.Version, null, null);
            case "--write-icons" when args.Count == 2 && args[1].Length > 0:
                return new CommandLine(Request.WriteIcons, args[1], null);
            case "--solve":
                return Solve(args);
            case "--draw":
                return Wrong("'--draw' goes after '--solve'");
            case "--help" or "-h" or "--version":
                return Wrong("'" + first + "' takes nothing after it");
            case "--write-icons":
                return Wrong("'--write-icons' needs one folder after it");
            default:
                return Wrong(first.StartsWith('-') ? "unknown option '" + first + "'" : "unexpected argument '" + first + "'");
        }
    }

    /// <summary>How to start the game, the folder it keeps its files in and what each of them holds.</summary>
    public static string Usage(string program, string dataFolder)
    {
        var text = new StringBuilder();
        text.Append("Usage: ").Append(program).AppendLine(" [OPTION]");
        text.AppendLine("Deals a game of Klondike patience in a window; with no option it plays.");
        text.AppendLine();
        text.AppendLine("  -h, --help             show this help and leave");
        text.AppendLine("      --version          show the game's version and leave");
        text.AppendLine("      --write-icons DIR  write the game's icon as PNG pictures into DIR and leave");
        text.AppendLine("      --solve [FILE]     solve a saved classic game (FILE, by default GameState.xml below) and");
        text.AppendLine("                         print one line: 'winnable in N moves', 'not winnable' or 'undecided");
        text.AppendLine("                         after N positions'; for a win the moves follow, one a line: 'turn'");
        text.AppendLine("                         (a click on the stock), 'recycle' (the waste turned back) or 'CARD");
        text.AppendLine("                         FROM -> TO', the lowest card moved (10H, QS) from and to 'waste',");
        text.AppendLine("                         'column 1' to 'column 7' or 'foundation'. Exit code 0 winnable,");
        text.AppendLine("                         1 not winnable, 2 undecided, 3 no classic game read");
        text.AppendLine("      --draw 1|3         with --solve: turn one or three cards (by default the player's own)");
        text.AppendLine();
        text.Append("Data folder: ").AppendLine(dataFolder);
        text.AppendLine("  GameState.xml      the game in progress");
        text.AppendLine("  preferences.json   the choices, the statistics and the game's counters");
        text.AppendLine("  window.json        the window's last size and place");
        text.AppendLine("  settings.json      optional, written by hand: the promotion server to ask");
        text.AppendLine("  klondike.log       the log of this run (or the last one)");
        text.AppendLine("  klondike.log.1     the log of the run before it");
        text.AppendLine("  klondike.lock      held while a game runs on the folder");
        return text.ToString();
    }

    // "--solve [FILE] [--draw 1|3]", the file and the draw in either order.
    private static CommandLine Solve(IReadOnlyList<string> args)
    {
        string? file = null;
        int? draw = null;
        for (int k = 1; k < args.Count; k++)
        {
            if (args[k] == "--draw")
            {
                if (draw != null || k + 1 == args.Count || (args[k + 1] != "1" && args[k + 1] != "3"))
                {
                    return Wrong("'--draw' needs 1 or 3 after it, once");
                }

                draw = args[++k] == "1" ? 1 : 3;
            }
            else if (args[k].StartsWith('-') || args[k].Length == 0)
            {
                return Wrong("unknown option '" + args[k] + "' for '--solve'");
            }
            else if (file != null)
            {
                return Wrong("'--solve' takes one saved game, not two");
            }
            else
            {
                file = args[k];
            }
        }

        return new CommandLine(Request.Solve, file, null, draw);
    }

    private static CommandLine Wrong(string problem) => new(Request.Wrong, null, problem);
}

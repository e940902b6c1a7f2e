/*
 * Checks the command line at two levels. The table of argument lists calls CommandLine.Read in the
 * test process and compares what was asked, the problem text, the folder or file and the draw
 * count. The remaining tests run the game to its end through WindowDriver.RunToEnd and judge it by
 * exit code and printed lines. Each of those runs gets a DataHome of its own, so a log found there
 * can only come from that run, and an environment whose display is either unset or unanswered, so
 * no window can open.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Linq;
using Klondike.Desktop.Host;
using Xunit;

namespace Klondike.Desktop.Tests;

/// <summary>The game's command line, and a start where no window can be opened: an answer and an exit code, never a crash or a window.</summary>
public sealed class CommandLineTests
{
    private static readonly TimeSpan ending = TimeSpan.FromSeconds(60);

    /// <summary>
    /// The help must give each of these names a line of its own; a file added to the data folder's
    /// help belongs here too.
    /// </summary>
    private static readonly string[] keptFiles = { "GameState.xml", "preferences.json", "window.json", "settings.json", "klondike.log", "klondike.log.1", "klondike.lock" };

    [Theory]
    [InlineData("", CommandLine.Request.Play, null)]
    [InlineData("--help", CommandLine.Request.Help, null)]
    [InlineData("-h", CommandLine.Request.Help, null)]
    [InlineData("--version", CommandLine.Request.Version, null)]
    [InlineData("--write-icons|/tmp/icons", CommandLine.Request.WriteIcons, null)]
    [InlineData("--solve", CommandLine.Request.Solve, null)]
    [InlineData("--solve|game.xml", CommandLine.Request.Solve, null)]
    [InlineData("--solve|--draw|1", CommandLine.Request.Solve, null)]
    [InlineData("--solve|game.xml|--draw|3", CommandLine.Request.Solve, null)]
    [InlineData("--solve|--draw|3|game.xml", CommandLine.Request.Solve, null)]
    [InlineData("--solve|--draw|2", CommandLine.Request.Wrong, "'--draw' needs 1 or 3 after it, once")]
    [InlineData("--solve|--draw", CommandLine.Request.Wrong, "'--draw' needs 1 or 3 after it, once")]
    [InlineData("--solve|--draw|1|--draw|3", CommandLine.Request.Wrong, "'--draw' needs 1 or 3 after it, once")]
    [InlineData("--solve|a.xml|b.xml", CommandLine.Request.Wrong, "'--solve' takes one saved game, not two")]
    [InlineData("--solve|-x", CommandLine.Request.Wrong, "unknown option '-x' for '--solve'")]
    [InlineData("--draw|1", CommandLine.Request.Wrong, "'--draw' goes after '--solve'")]
    [InlineData("-x", CommandLine.Request.Wrong, "unknown option '-x'")]
    [InlineData("deal", CommandLine.Request.Wrong, "unexpected argument 'deal'")]
    [InlineData("--help|--version", CommandLine.Request.Wrong, "'--help' takes nothing after it")]
    [InlineData("--version|x", CommandLine.Request.Wrong, "'--version' takes nothing after it")]
    [InlineData("--write-icons", CommandLine.Request.Wrong, "'--write-icons' needs one folder after it")]
    [InlineData("--write-icons|a|b", CommandLine.Request.Wrong, "'--write-icons' needs one folder after it")]
    public void EachCommandLineAsksForOneThing(string line, CommandLine.Request asked, string? problem)
    {
        // The bar separates arguments within one test string. The empty string is handled apart
        // because splitting it would give one empty argument, not an empty list.
        string[] args = line.Length == 0 ? Array.Empty<string>() : line.Split('|');

        CommandLine read = CommandLine.Read(args);

        Assert.Equal(asked, read.Asked);
        Assert.Equal(problem, read.Problem);
        // Only an accepted '--solve' expects a file, found by its ending wherever it stands:
        // '--solve|--draw|3|game.xml' expects game.xml, plain '--solve' expects null.
        string? file = asked == CommandLine.Request.Solve ? Array.Find(args, a => a.EndsWith(".xml", StringComparison.Ordinal)) : null;
        // Folder carries two things: the target of '--write-icons' and the saved game of
        // '--solve'. For every other request, wrong ones included, it must be null.
        Assert.Equal(asked == CommandLine.Request.WriteIcons ? args[1] : file, read.Folder);
        int at = Array.IndexOf(args, "--draw");
        // With '--solve|game.xml|--draw|3' the option is at index 2, so the 3 at index 3 is
        // expected. The request is tested first, so the wrong line '--solve|--draw', which has
        // nothing after the option, never reaches the index past the end.
        Assert.Equal(asked == CommandLine.Request.Solve && at >= 0 ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : null, read.Draw);
    }

    [Fact]
    public void HelpNamesTheOptionsTheDataFolderAndEveryFileKeptThereAndOpensNoWindow()
    {
        using var home = new DataHome();

        (int exit, string[] output) = WindowDriver.RunToEnd(home, null, ending, new[] { "--help" }, NoDisplay);

        Assert.Equal(0, exit);
        string text = string.Join('\n', output);
        Assert.StartsWith("Usage: klondike [OPTION]", text, StringComparison.Ordinal);
        Assert.Contains("--version", text, StringComparison.Ordinal);
        Assert.Contains("Data folder: " + home.GameFolder, text, StringComparison.Ordinal);
        // The space after the name matters: without it the line for klondike.log.1 would also pass
        // as the one for klondike.log.
        Assert.All(keptFiles, file => Assert.Contains(output, l => l.TrimStart().StartsWith(file + " ", StringComparison.Ordinal)));
        Assert.False(File.Exists(home.LogPath), "the help started the game, which wrote its log");
    }

    [Fact]
    public void VersionIsTheOneTheBuildCarries()
    {
        using var home = new DataHome();

        (int exit, string[] output) = WindowDriver.RunToEnd(home, null, ending, new[] { "--version" }, NoDisplay);

        Assert.Equal(0, exit);
        string version = typeof(CommandLine).Assembly.GetName().Version!.ToString(3);
        Assert.Equal(new[] { "Klondike " + version }, output);
    }

    [Theory]
    [InlineData("--frobnicate", "Klondike: unknown option '--frobnicate'")]
    [InlineData("--help|now", "Klondike: '--help' takes nothing after it")]
    public void AWrongCommandLineIsAnErrorWithTheUsageAndExitCodeTwo(string line, string first)
    {
        using var home = new DataHome();

        (int exit, string[] output) = WindowDriver.RunToEnd(home, null, ending, line.Split('|'), NoDisplay);

        Assert.Equal(CommandLine.WRONG_USE, exit);
        // The order counts: the problem comes first, then the usage.
        Assert.Equal(first, output[0]);
        Assert.Equal("Usage: klondike [OPTION]", output[1]);
        Assert.False(File.Exists(home.LogPath), "a wrong command line started the game");
    }

    [Fact]
    public void WithoutADisplayNamedTheGameSaysSoInOneLineAndLeavesWithOne()
    {
        using var home = new DataHome();

        (int exit, string[] output) = WindowDriver.RunToEnd(home, null, ending, null, NoDisplay);

        Assert.Equal(1, exit);
        // Comparing the whole output means that any further line, such as a stack trace, fails the
        // test.
        Assert.Equal(new[] { "Klondike: no window can be opened: no display is named (DISPLAY is not set)" }, output);
    }

    [Fact]
    public void OnADisplayWhereNoServerAnswersTheGameNamesItInOneLineAndLeavesWithOne()
    {
        using var home = new DataHome();
        // The name is built like ':900', from the first number between 900 and 999 with neither a
        // socket nor a lock file; if all are taken, First throws and the test fails before the
        // game starts.
        string display = ":" + FreeDisplayNumber().ToString(CultureInfo.InvariantCulture);

        (int exit, string[] output) = WindowDriver.RunToEnd(home, null, ending, null, new Dictionary<string, string?> { ["DISPLAY"] = display });

        Assert.Equal(1, exit);
        Assert.Equal(new[] { "Klondike: no window can be opened: the display " + display + " does not answer" }, output);
    }

    /// <summary>
    /// A null value stands for a variable the started game must not have, which is what the message
    /// 'DISPLAY is not set' depends on.
    /// </summary>
    private static IReadOnlyDictionary<string, string?> NoDisplay { get; } = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    // A number no X server on this machine has taken.
    private static int FreeDisplayNumber() =>
        Enumerable.Range(900, 100).First(n => !File.Exists(FormattableString.Invariant($"/tmp/.X11-unix/X{n}")) && !File.Exists(FormattableString.Invariant($"/tmp/.X{n}-lock")));
}

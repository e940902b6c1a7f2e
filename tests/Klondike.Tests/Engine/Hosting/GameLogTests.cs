using System.IO;
using Klondike.Engine.Hosting;
using Klondike.Tests.Support;
using Xunit;

namespace Klondike.Tests.Engine.Hosting;

/// <summary>The log file outlives what befalls it: lines it could not take are counted, and it goes on once it can.</summary>
public sealed class GameLogTests
{
    [Fact]
    public void AfterItsFolderIsDeletedAndMadeAgainTheLogGoesOnAndSaysHowManyLinesWereLost()
    {
        using var folder = new TempFolder();
        string data = Path.Combine(folder.Path, "Klondike");
        string path = Path.Combine(data, "klondike.log");
        using var log = new GameLog(path, toConsole: false, keepLines: false);
        log.Line("before");

        Directory.Delete(data, recursive: true);
        log.Line("lost one");
        log.Line("lost two");
        Assert.False(Directory.Exists(data));

        Directory.CreateDirectory(data);
        log.Line("after");
        log.Line("and on");

        Assert.Equal(GameLog.LostLinesLine(2) + "\nafter\nand on\n", File.ReadAllText(path).Replace("\r\n", "\n", System.StringComparison.Ordinal));
    }

    [Fact]
    public void ALogFileReplacedByAFolderCountsItsLinesAsLostUntilTheFileCanBeMadeAgain()
    {
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, "klondike.log");
        using var log = new GameLog(path, toConsole: false, keepLines: true);
        log.Line("before");
        File.Delete(path);
        Directory.CreateDirectory(path);

        log.Line("lost");
        Directory.Delete(path);
        log.Line("after");

        Assert.Equal(GameLog.LostLinesLine(1) + "\nafter\n", File.ReadAllText(path).Replace("\r\n", "\n", System.StringComparison.Ordinal));
        Assert.Equal(new[] { "before", "lost", "after" }, log.Lines);
    }

    [Fact]
    public void EachStartKeepsThePreviousRunsLogBesideItsOwnAndOnlyThatOne()
    {
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, "klondike.log");
        string previous = GameLog.PreviousPath(path);
        Assert.Equal(path + ".1", previous);

        using (var first = new GameLog(path, toConsole: false, keepLines: false))
        {
            first.Line("first run");
        }

        Assert.False(File.Exists(previous));
        using (var second = new GameLog(path, toConsole: false, keepLines: false))
        {
            second.Line("second run");
            Assert.Equal("first run\n", Text(previous));
        }

        using (var third = new GameLog(path, toConsole: false, keepLines: false))
        {
            third.Line("third run");
        }

        Assert.Equal("second run\n", Text(previous));
        Assert.Equal("third run\n", Text(path));
        Assert.False(File.Exists(path + ".2"));
    }

    [Fact]
    public void AnUnhandledExceptionIsToldWithItsTypeMessageThreadAndStackInnerFailureIncluded()
    {
        System.Exception thrown;
        try
        {
            ThrowWrapped();
            return;
        }
        catch (System.InvalidOperationException error)
        {
            thrown = error;
        }

        var lines = GameLog.UnhandledLines(thrown, "\"loader\"");

        Assert.Equal("Unhandled exception on thread \"loader\": System.InvalidOperationException: the outer failure", lines[0]);
        string all = string.Join("\n", lines);
        Assert.Contains("System.IO.IOException: the inner failure", all, System.StringComparison.Ordinal);
        Assert.Contains(nameof(ThrowWrapped), all, System.StringComparison.Ordinal);
        Assert.Contains(nameof(ThrowInner), all, System.StringComparison.Ordinal);
        Assert.All(lines, line => Assert.DoesNotContain('\n', line));
        Assert.Equal(new[] { "Unhandled failure on thread 7: not an exception" }, GameLog.UnhandledLines("not an exception", "7"));
    }

    [SmallDiskFact]
    public void OnceAFullDiskHasRoomAgainTheLogGoesOnAfterALineCountingTheLinesLost()
    {
        using var disk = new SmallDisk(1);
        string path = Path.Combine(disk.Path, "klondike.log");

        // Lines of a whole page each, so a full disk refuses a line whole and never takes half of one.
        string page = new string('x', 4095);
        using var log = new GameLog(path, toConsole: false, keepLines: false);
        log.Line(page);
        disk.Fill();

        log.Line(page);
        Assert.False(log.WritesFile);
        log.Line(page);
        log.Line(page);
        disk.Free();
        log.Line("room again");

        Assert.Equal(page + "\n" + GameLog.LostLinesLine(3) + "\nroom again\n", File.ReadAllText(path));
        Assert.True(log.WritesFile);
    }

    private static string Text(string path) => File.ReadAllText(path).Replace("\r\n", "\n", System.StringComparison.Ordinal);

    private static void ThrowWrapped()
    {
        try
        {
            ThrowInner();
        }
        catch (IOException inner)
        {
            throw new System.InvalidOperationException("the outer failure", inner);
        }
    }

    private static void ThrowInner() => throw new IOException("the inner failure");
}

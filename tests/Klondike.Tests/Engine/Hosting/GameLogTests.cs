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
}

using System;
using System.Globalization;
using System.IO;
using System.Linq;
using Klondike.Engine.Hosting;
using Klondike.Engine.Storage;
using Klondike.Tests.Support;
using Xunit;

namespace Klondike.Tests.Engine.Storage;

/// <summary>The data folder's writer: saves go to it whole and are put down off the main loop, the newest of each file last.</summary>
public sealed class DataFilesTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly GameLog log = new(null, toConsole: false, keepLines: true);

    public void Dispose()
    {
        log.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void AReadRightAfterEachWriteGivesThatWriteAndTheDiskEndsWithTheNewest()
    {
        var files = new DataFiles(log);
        string path = Path.Combine(folder.Path, "GameState.xml");
        FileWrite? last = null;
        for (int i = 0; i < 300; i++)
        {
            string text = "<cards time=\"" + i.ToString(CultureInfo.InvariantCulture) + "\" />";
            last = files.Write(path, text);

            // Landed or still with the writer, the game never reads back an older table than it saved.
            Assert.Equal(text, files.ReadText(path, 1024, out string? refused));
            Assert.Null(refused);
        }

        files.Flush();

        Assert.True(last!.IsDone);
        Assert.True(last.Landed);
        Assert.Equal("<cards time=\"299\" />", File.ReadAllText(path));
        Assert.Equal(new[] { "GameState.xml" }, Directory.GetFiles(folder.Path).Select(Path.GetFileName));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void TwoFilesWrittenInTurnBothLandWhole()
    {
        var files = new DataFiles(log);
        string game = Path.Combine(folder.Path, "GameState.xml");
        string store = Path.Combine(folder.Path, "preferences.json");
        for (int i = 0; i < 50; i++)
        {
            files.Write(store, "{\"int\":{\"Runs\":\"" + i.ToString(CultureInfo.InvariantCulture) + "\"}}");
            files.Write(game, "<cards time=\"" + i.ToString(CultureInfo.InvariantCulture) + "\" />");
        }

        files.Flush();

        Assert.Equal("{\"int\":{\"Runs\":\"49\"}}", File.ReadAllText(store));
        Assert.Equal("<cards time=\"49\" />", File.ReadAllText(game));
    }

    [Fact]
    public void ARefusedFileIsToldOnceOnTheLoopAndItsNextLandingOnce()
    {
        var files = new DataFiles(log);
        string path = Path.Combine(folder.Path, "GameState.xml");

        // A folder in the file's place: no rename can put a file there.
        Directory.CreateDirectory(path);
        FileWrite first = files.Write(path, "<cards time=\"1\" />");
        Assert.False(first.Wait());
        Assert.True(first.IsDone);
        Assert.False(files.Write(path, "<cards time=\"2\" />").Wait());
        Assert.Single(log.Lines, l => l.StartsWith("Could not save GameState.xml, the last saved copy is kept: ", StringComparison.Ordinal));

        Directory.Delete(path);
        Assert.True(files.Write(path, "<cards time=\"3\" />").Wait());
        Assert.True(first.IsDone);

        Assert.Equal(2, log.Lines.Count);
        Assert.Equal("Saved GameState.xml again", log.Lines[1]);
        Assert.Equal("<cards time=\"3\" />", File.ReadAllText(path));
    }

    [Fact]
    public void ADoneWriteIsToldByTheNextFrameWithoutAnyFlush()
    {
        using HeadlessHost host = HeadlessHost.Create();
        host.WritesLandEachFrame = false;
        string path = Path.Combine(host.DataDirectory, "GameState.xml");
        Directory.CreateDirectory(path);

        FileWrite write = host.Files.Write(path, "<cards time=\"1\" />");
        Assert.True(RealTime.RunUntil(host, () => write.IsDone));
        host.Step();

        Assert.Single(host.Log.Lines, l => l.StartsWith("Could not save GameState.xml", StringComparison.Ordinal));
    }
}

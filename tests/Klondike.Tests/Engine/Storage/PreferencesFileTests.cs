using System;
using System.IO;
using Klondike.Engine.Hosting;
using Klondike.Engine.Storage;
using Klondike.Tests.Support;
using Xunit;

namespace Klondike.Tests.Engine.Storage;

public sealed class PreferencesFileTests
{
    // As every earlier version wrote it: texts by section, escaped the way the reflection serializer did.
    private const string EarlierFile = """
        {
          "int": {
            "RestoreGame": "1",
            "Cover": "5"
          },
          "float": {
            "Best Time": "83.25"
          },
          "text": {
            "UID": "0f8fad5b-d9cb-469f-a165-70867728950e",
            "x": "\u00E9\u003C\u0026\u0027\u0022\\"
          }
        }
        """;

    [Fact]
    public void AFileOfEarlierVersionsReadsWholeAndIsWrittenBackByteForByte()
    {
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, "preferences.json");
        File.WriteAllText(path, EarlierFile);
        var log = new GameLog(null, toConsole: false, keepLines: true);

        var prefs = new Preferences(path, log);
        Assert.Equal((1, 5, 83.25f, "é<&'\"\\"), (prefs.GetInt("RestoreGame"), prefs.GetInt("Cover"), prefs.GetFloat("Best Time"), prefs.GetString("x")));

        File.Delete(path);
        Assert.True(prefs.Save().Wait());
        Assert.Equal(EarlierFile, File.ReadAllText(path));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void ALogLineWithALoneSurrogateIsWrittenWithAReplacementAndTheLogGoesOn()
    {
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, "klondike.log");
        using (var log = new GameLog(path, toConsole: true, keepLines: false))
        {
            log.Line("PROMO xml exception: '\uD800', hexadecimal value 0xD800, is an invalid character.");
            log.Line("next");
        }

        Assert.Equal("PROMO xml exception: '\uFFFD', hexadecimal value 0xD800, is an invalid character.\nnext\n", File.ReadAllText(path).Replace("\r\n", "\n", StringComparison.Ordinal));
    }
}

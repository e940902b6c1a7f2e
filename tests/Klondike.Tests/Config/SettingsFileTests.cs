using System;
using System.Diagnostics;
using System.IO;
using Klondike.Config;
using Klondike.Engine.Hosting;
using Klondike.Tests.Support;
using Xunit;

namespace Klondike.Tests.Config;

public class SettingsFileTests
{
    // Only a plain web address is taken; anything else leaves the default server and says why in one line.
    [Theory]
    [InlineData("{ \"PromoServer\": \"http://127.0.0.1:6000\" }", "http://127.0.0.1:6000", "Promotion server from settings.json: http://127.0.0.1:6000")]
    [InlineData("{ \"PromoServer\": \"https://promo.example.com/klondike/\" }", "https://promo.example.com/klondike", "Promotion server from settings.json: https://promo.example.com/klondike")]
    [InlineData("{ \"Other\": 1 }", GameOptions.DEFAULT_PROMO_SERVER, null)]
    [InlineData("{ }", GameOptions.DEFAULT_PROMO_SERVER, null)]
    [InlineData("[ \"http://127.0.0.1:6000\" ]", GameOptions.DEFAULT_PROMO_SERVER, "settings.json ignored: not a JSON object")]
    [InlineData("{ \"PromoServer\": ", GameOptions.DEFAULT_PROMO_SERVER, "settings.json ignored: not JSON: ")]
    [InlineData("", GameOptions.DEFAULT_PROMO_SERVER, "settings.json ignored: not JSON: ")]
    [InlineData("{ \"PromoServer\": 6000 }", GameOptions.DEFAULT_PROMO_SERVER, "settings.json ignored: \"PromoServer\" is not an http or https address")]
    [InlineData("{ \"PromoServer\": \"file:///etc/passwd\" }", GameOptions.DEFAULT_PROMO_SERVER, "settings.json ignored: \"PromoServer\" is not an http or https address")]
    [InlineData("{ \"PromoServer\": \"127.0.0.1:6000\" }", GameOptions.DEFAULT_PROMO_SERVER, "settings.json ignored: \"PromoServer\" is not an http or https address")]
    [InlineData("{ \"PromoServer\": \"http://127.0.0.1:6000/?pid=other\" }", GameOptions.DEFAULT_PROMO_SERVER, "settings.json ignored: \"PromoServer\" is not an http or https address")]
    [InlineData("{ \"PromoServer\": \"http://127.0.0.1:6000/#top\" }", GameOptions.DEFAULT_PROMO_SERVER, "settings.json ignored: \"PromoServer\" is not an http or https address")]
    [InlineData("{ \"PromoServer\": \"http://someone:secret@127.0.0.1:6000\" }", GameOptions.DEFAULT_PROMO_SERVER, "settings.json ignored: \"PromoServer\" is not an http or https address")]
    [InlineData("{ \"PromoServer\": \"http://127.0.0.1:1/\\ud800\" }", GameOptions.DEFAULT_PROMO_SERVER, "settings.json ignored: \"PromoServer\" is not an http or https address")]
    [InlineData("{ \"\\ud800\": \"\\udc00\", \"PromoServer\": \"http://127.0.0.1:6000\" }", "http://127.0.0.1:6000", "Promotion server from settings.json: http://127.0.0.1:6000")]
    [InlineData("{ \"Other\": [[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]], \"PromoServer\": \"http://127.0.0.1:6000\" }", "http://127.0.0.1:6000", "Promotion server from settings.json: http://127.0.0.1:6000")]
    [InlineData("{ \"PromoServer\": \"http://127.0.0.1:6000\", }", "http://127.0.0.1:6000", "Promotion server from settings.json: http://127.0.0.1:6000")]
    public void ASettingsTextNamesThePromotionServerOnlyWithAPlainWebAddress(string text, string server, string? line)
    {
        var log = new GameLog(null, toConsole: false, keepLines: true);

        GameOptions options = SettingsFile.Parse(text, log);

        Assert.Equal(server, options.PromoServer);
        if (line == null)
        {
            Assert.Empty(log.Lines);
        }
        else
        {
            Assert.StartsWith(line, Assert.Single(log.Lines), System.StringComparison.Ordinal);
        }
    }

    [Fact]
    public void TheServerNamedInTheDataFolderReachesTheFeedAndTheAdsAndNoFileLeavesTheDefault()
    {
        using var folder = new TempFolder();
        var log = new GameLog(null, toConsole: false, keepLines: true);
        Assert.Equal(new GameOptions(), SettingsFile.Load(folder.Path, log));
        Assert.Empty(log.Lines);

        File.WriteAllText(Path.Combine(folder.Path, SettingsFile.FILE_NAME), "{ \"PromoServer\": \"http://127.0.0.1:6000/\" }");
        GameOptions options = SettingsFile.Load(folder.Path, log);

        Assert.Equal("http://127.0.0.1:6000/api/feed.php", options.PromoFeedEndpoint);
        Assert.Equal("http://127.0.0.1:6000/ads/banner.png", options.AdCreatives[Settings.ADMOB_ANDROID_BANNER_ID]);
        Assert.Equal("http://127.0.0.1:6000/ads/interstitial.png", options.AdCreatives[Settings.ADMOB_ANDROID_INTERSTITIAL_ID]);
    }

    [Fact]
    public void AFolderInThePlaceOfTheFileCountsAsNoFile()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(Path.Combine(folder.Path, SettingsFile.FILE_NAME));
        var log = new GameLog(null, toConsole: false, keepLines: true);

        Assert.Equal(new GameOptions(), SettingsFile.Load(folder.Path, log));
        Assert.Empty(log.Lines);
    }

    // A pipe would wait for a writer that never comes, and a huge file would be read whole: neither is.
    [Theory]
    [InlineData("a pipe", "settings.json ignored: not JSON: ")]
    [InlineData("a huge file", "settings.json ignored: it is larger than ")]
    public void AFileThatIsNoPlainSmallFileLeavesTheDefaultsAtOnce(string kind, string line)
    {
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, SettingsFile.FILE_NAME);
        if (kind == "a pipe")
        {
            using Process mkfifo = Process.Start("mkfifo", path);
            mkfifo.WaitForExit();
            Assert.Equal(0, mkfifo.ExitCode);
        }
        else
        {
            File.WriteAllText(path, "{ \"PromoServer\": \"http://127.0.0.1:6000\" }" + new string(' ', SettingsFile.MAX_FILE_BYTES));
        }

        var log = new GameLog(null, toConsole: false, keepLines: true);

        Assert.Equal(new GameOptions(), SettingsFile.Load(folder.Path, log));
        Assert.StartsWith(line, Assert.Single(log.Lines), StringComparison.Ordinal);
    }
}

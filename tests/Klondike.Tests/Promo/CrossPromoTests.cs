using System;
using System.IO;
using System.Linq;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Klondike.Engine.Hosting;
using Klondike.Engine.Input;
using Klondike.Engine.UI;
using Klondike.Promo;
using Klondike.Tests.Support;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Klondike.Tests.Promo;

public class CrossPromoTests : IClassFixture<PromoServerFixture>
{
    private readonly PromoServerFixture real;

    public CrossPromoTests(PromoServerFixture real)
    {
        this.real = real;
    }

    [Fact]
    public void OnTheThirdStartThePanelRisesAndADownloadCountsAClickAndOpensTheStore()
    {
        using var table = new PromoTable(real.Address);
        table.Settle();
        CrossPromo panel = table.Panel!;

        Assert.True(panel.IsShown);
        Assert.Equal("Pebble Garden", panel.titleLabel!.Text);
        Assert.NotNull(panel.promoImage!.Sprite);
        Assert.Same(panel.androidStoreSprite, panel.promoDownload!.Sprite);
        Assert.Single(table.Table.Log, l => l.StartsWith("PROMO URL: " + real.Address + "/api/feed.php?pid=com.klondikestudio.klondike&ver=1&os=android&uid=", StringComparison.Ordinal));

        RectTransform body = panel.content.GetRequiredComponent<RectTransform>();
        float restingY = body.ScreenRect.Y;
        Vector2 button = panel.promoDownload.GameObject.GetRequiredComponent<RectTransform>().ScreenCenter;
        table.Host.Pointer.Press(button);
        table.Host.Pointer.Release();

        // The whole panel slides down out of sight before it goes.
        Assert.True(RealTime.RunUntil(table.Host, () => table.PanelGone || body.ScreenRect.Y < restingY - 50f));
        Assert.False(table.PanelGone);
        Assert.True(RealTime.RunUntil(table.Host, () => table.PanelGone));

        Assert.Equal(new[] { "market://details?id=com.klondikegames.pebblegarden" }, table.Host.OpenedUrls.Opened);
        Assert.DoesNotContain("PROMO: click stats error", table.Table.Log);
        Assert.Equal(1L, CountClicks());
    }

    [Fact]
    public void UnreachableServerLeavesNoPanel()
    {
        using var table = new PromoTable("http://127.0.0.1:9");
        table.Settle();

        // A refused connection can come back within the first frame, before the test gets to see the panel.
        Assert.True(table.PanelGone);
        Assert.False(table.Panel?.IsShown ?? false);
        Assert.Contains("[i] Show Cross promo", table.Table.Log);
        Assert.Equal(new[] { "PROMO connection exception: ", "PROMO: error" }, PromoLines(table).Select(l => l.StartsWith("PROMO connection exception: ", StringComparison.Ordinal) ? "PROMO connection exception: " : l));
    }

    [Fact]
    public void APanelMadeByTheTablesStartIsOutOfSightInTheFrameItIsMade()
    {
        // A server that takes the connection and never answers: the panel waits for its feed.
        var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        try
        {
            using var table = new PromoTable("http://127.0.0.1:" + ((IPEndPoint)silent.LocalEndpoint).Port.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Assert.False(table.PanelGone);
            HeadlessHost host = table.Host;
            Assert.DoesNotContain(host.BuildDrawList().Commands, c => (c.Text == "GET IT" || c.Text == "X") && c.Center.Y >= 0f && c.Center.Y <= host.ScreenHeight);
        }
        finally
        {
            silent.Stop();
        }
    }

    [Theory]
    [InlineData("this is not xml", "PROMO xml exception: ")]
    [InlineData("<feed><record/></feed>", "PROMO xml exception: ")]
    [InlineData("<promo></promo>", null)]
    public void FeedsWithoutARecordLeaveNoPanel(string body, string? firstLine)
    {
        using var server = new LoopbackServer();
        server.Answer("/api/feed.php", body);
        using var table = new PromoTable(server.Address);
        table.Settle();

        Assert.True(table.PanelGone);
        string[] lines = PromoLines(table).ToArray();
        Assert.Equal("PROMO: error", lines[^1]);
        Assert.Equal(firstLine == null ? 1 : 2, lines.Length);
        if (firstLine != null)
        {
            Assert.StartsWith(firstLine, lines[0], StringComparison.Ordinal);
        }
    }

    [Fact]
    public void TheLastRecordWinsAndKeepsAnEarlierDescriptionItLacks()
    {
        using var server = Pictures(new LoopbackServer());
        server.Answer("/api/feed.php", "<promo>" + Record(server, "First", "first words", "True") + Record(server, "Second", null, "true") + "</promo>");
        using var table = new PromoTable(server.Address);
        table.Settle();
        CrossPromo panel = table.Panel!;

        Assert.True(panel.IsShown);
        Assert.Equal("Second", panel.titleLabel!.Text);
        Assert.Equal("first words", panel.descriptionLabel!.Text);
        Assert.Equal("https://example.invalid/Second", panel.clickURL);
        Assert.Single(table.Table.Log, l => l.StartsWith("PROMO xml .Attribute() exception: ", StringComparison.Ordinal));
        // The flag came from the first record, "True", which is not "true": the store badge is left off.
        Assert.NotSame(panel.androidStoreSprite, panel.promoDownload!.Sprite);
    }

    [Fact]
    public void APictureThatFailsLeavesNoPanel()
    {
        using var server = new LoopbackServer();
        server.Answer("/icon.png", real.Picture);
        server.Answer("/api/feed.php", "<promo>" + Record(server, "Only", "words", "true") + "</promo>");
        using var table = new PromoTable(server.Address);
        table.Settle();

        Assert.True(table.PanelGone);
        Assert.Equal("PROMO: error", PromoLines(table).Last());
    }

    [Fact]
    public void AFailingClickReportStillOpensTheStoreButAForeignSchemeNever()
    {
        using var server = Pictures(new LoopbackServer());
        server.Answer("/api/feed.php", "<promo>" + Record(server, "Shop", "words", "true", click: "https://store.invalid/app") + "</promo>");
        using (var table = new PromoTable(server.Address))
        {
            table.Settle();
            table.Panel!.Download();
            Assert.True(RealTime.RunUntil(table.Host, () => table.PanelGone));
            Assert.Contains("PROMO: click stats error", table.Table.Log);
            Assert.Equal(new[] { "https://store.invalid/app" }, table.Host.OpenedUrls.Opened);
        }

        server.Answer("/api/feed.php", "<promo>" + Record(server, "Shop", "words", "true", click: "file:///etc/passwd") + "</promo>");
        using (var table = new PromoTable(server.Address))
        {
            table.Settle();
            table.Panel!.Download();
            Assert.True(RealTime.RunUntil(table.Host, () => table.PanelGone));
            Assert.Empty(table.Host.OpenedUrls.Opened);
            Assert.Contains("URL refused: file:///etc/passwd", table.Table.Log);
        }
    }

    [Fact]
    public void BackKeySlidesThePanelAwayOnceAndTheIdentifierSurvivesARestart()
    {
        string data = Path.Combine(Path.GetTempPath(), "klondike-uid-" + Guid.NewGuid().ToString("N"));
        try
        {
            string firstUid;
            using (var table = new PromoTable(real.Address, data))
            {
                table.Settle();
                firstUid = table.Host.Preferences.GetString("UID");
                Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", firstUid);
                table.Host.Preferences.Save();

                // The clock stands still while the panel lies over the table.
                float clock = table.Table.GameTime;
                table.Host.Advance(1f);
                Assert.Equal(clock, table.Table.GameTime);

                table.Host.Pointer.PressKey(Key.Escape);
                table.Host.Step();
                Assert.True(table.Panel!.closing);
                table.Host.Pointer.PressKey(Key.Escape);
                table.Host.Advance(0.4f);
                Assert.True(table.PanelGone);

                // Neither press reached the table, which would have left the game.
                Assert.False(table.Host.QuitRequested);

                // The clock starts with the first playable table, once the deal is done.
                Assert.True(table.Host.RunUntil(() => !table.Table.Scene.DealRunning, 3000));
                table.Host.Advance(1f);
                Assert.True(table.Table.GameTime > clock, "the clock did not run once the panel had gone");
            }

            using var again = new PromoTable(real.Address, data, start: 6);
            again.Settle();
            Assert.Contains(again.Table.Log, l => l.StartsWith("PROMO URL: ", StringComparison.Ordinal) && l.Contains("&uid=" + firstUid + "&", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("not-a-guid", false)]
    [InlineData("0f8fad5b-d9cb-469f-a165-70867728950e&lng=Evil", false)]
    [InlineData("0f8fad5b-d9cb-469f-a165-70867728950e", true)]
    public void AStoredIdentifierIsSentOnlyWhenItIsAGuidAndIsOtherwiseMadeAnew(string stored, bool kept)
    {
        using var table = new PromoTable("http://127.0.0.1:9", prefs: p => p.SetString("UID", stored));

        string url = Assert.Single(table.Table.Log, l => l.StartsWith("PROMO URL: ", StringComparison.Ordinal));
        string sent = System.Text.RegularExpressions.Regex.Match(url, "&uid=(.*)&lng=").Groups[1].Value;
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", sent);
        Assert.Equal(kept, sent == stored);
        Assert.Equal(sent, table.Host.Preferences.GetString("UID"));
    }

    [Fact]
    public void ASecondPanelIsNotOpenedWhileOneIsUp()
    {
        using var table = new PromoTable(real.Address);
        table.Host.Step();
        table.Table.Services.Ads!.ShowPromo();

        Assert.Single(table.Host.Scene.FindComponents<CrossPromo>());
        Assert.Equal(2, table.Table.Log.Count(l => l == "[i] Show Cross promo"));
    }

    private static System.Collections.Generic.IEnumerable<string> PromoLines(PromoTable table) =>
        table.Table.Log.Where(l => l.StartsWith("PROMO", StringComparison.Ordinal) && !l.StartsWith("PROMO URL: ", StringComparison.Ordinal));

    private LoopbackServer Pictures(LoopbackServer server)
    {
        server.Answer("/picture.png", real.Picture);
        server.Answer("/icon.png", real.Picture);
        return server;
    }

    private static string Record(LoopbackServer at, string title, string? description, string storeButton, string? click = null)
    {
        string describe = description == null ? string.Empty : $" description=\"{description}\"";
        return $"<record clickURL=\"{click ?? "https://example.invalid/" + title}\" imageURL=\"{at.Address}/picture.png\" iconURL=\"{at.Address}/icon.png\" title=\"{title}\" statsURL=\"{at.Address}/api/click?id={title}\"{describe} animateImage=\"true\" animateButton=\"true\" storeButton=\"{storeButton}\" />";
    }

    private long CountClicks()
    {
        using var connection = new SqliteConnection("Data Source=" + real.Server.DatabasePath + ";Mode=ReadOnly");
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM clicks";
        return (long)command.ExecuteScalar()!;
    }
}

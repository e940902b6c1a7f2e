using System;
using System.Linq;
using Klondike.Config;
using Klondike.Engine.Hosting;
using Klondike.Promo;
using Klondike.Tests.Support;
using Xunit;

namespace Klondike.Tests.Engine.Hosting;

public class UrlOpeningTests
{
    private const string Page = StoreLinks.STORE_WEB_PAGE;

    [Theory]
    [InlineData("market://details?id=com.klondikegames.pebblegarden", true, "market://details?id=com.klondikegames.pebblegarden")]
    [InlineData("market://details?id=com.klondikegames.pebblegarden", false, Page + "com.klondikegames.pebblegarden")]
    [InlineData("MARKET://details?id=com.klondikegames.pebblegarden&referrer=klondike", false, Page + "com.klondikegames.pebblegarden")]
    [InlineData("market://details?id=com.klondikegames.pebblegarden%20--new-window", false, null)]
    [InlineData("market://details?id=com.klondikegames.pebblegarden#x", false, null)]
    [InlineData("market://search?q=klondike", false, null)]
    [InlineData("https://example.org/pebble", false, "https://example.org/pebble")]
    [InlineData("javascript:alert(1)", false, null)]
    public void AStoreLinkWithNoProgramForItOpensTheStoresWebPageOfTheSameApp(string url, bool marketHandled, string? opened)
    {
        using HeadlessHost host = HeadlessHost.Create();
        if (!marketHandled)
        {
            host.OpenedUrls.Unhandled.Add("market");
        }

        bool result = StoreLinks.OpenIfAllowed(host, url, CrossPromo.StoreSchemes);

        Assert.Equal(opened != null, result);
        Assert.Equal(opened == null ? Array.Empty<string>() : new[] { opened }, host.OpenedUrls.Opened);
        bool fallback = !marketHandled && url.StartsWith("market", StringComparison.OrdinalIgnoreCase);
        Assert.Equal(fallback || opened == null ? 1 : 0, host.Log.Lines.Count);
        if (fallback && opened != null)
        {
            Assert.Equal("No program opens market: links, opening " + opened, host.Log.Lines.Single());
        }
    }

    [Fact]
    public void RateOpensTheGamesOwnStorePageOnTheWebWhereNoProgramTakesStoreLinks()
    {
        using Table table = Table.Start();
        HeadlessHost host = table.Host;
        host.OpenedUrls.Unhandled.Add("market");
        Ui.ClickAndSettle(host, "ButtonMenu");

        Ui.Click(host, "ButtonRate");

        Assert.Equal(new[] { Page + Settings.PACKAGE_ID }, host.OpenedUrls.Opened);
    }
}

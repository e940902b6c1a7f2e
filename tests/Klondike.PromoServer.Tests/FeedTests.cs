using System;
using System.IO;
using System.Linq;
using System.Net;
using System.Net.Http;
using System.Threading.Tasks;
using System.Xml.Linq;
using Xunit;

namespace Klondike.PromoServer.Tests;

public sealed class FeedTests
{
    private static readonly string[] recordAttributes =
    {
        "clickURL", "imageURL", "iconURL", "title", "statsURL", "description", "animateImage", "animateButton", "storeButton",
    };

    [Fact]
    public async Task Feed_carries_the_catalogue_records_with_all_nine_attributes_and_pictures_that_load()
    {
        using TempFolder data = new TempFolder();
        await using LiveServer server = await LiveServer.StartAsync(data.Path);

        HttpResponseMessage response = await server.Client.GetAsync(LiveServer.FeedPath(LiveServer.GoodFeedQuery()));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        byte[] body = await response.Content.ReadAsByteArrayAsync();
        // The game parses the body as text; a byte-order mark in front would break its XML reader.
        Assert.Equal((byte)'<', body[0]);

        XElement root = XDocument.Parse(System.Text.Encoding.UTF8.GetString(body)).Root!;
        Assert.Equal("promo", root.Name.LocalName);
        XElement[] records = root.Elements("record").ToArray();
        XElement[] catalogue = XDocument.Load(Path.Combine(AppContext.BaseDirectory, "content", "catalogue.xml")).Root!.Elements("record").ToArray();
        Assert.NotEmpty(records);
        Assert.Equal(catalogue.Length, records.Length);

        for (int i = 0; i < records.Length; i++)
        {
            XElement record = records[i];
            Assert.Equal(recordAttributes.OrderBy(a => a), record.Attributes().Select(a => a.Name.LocalName).OrderBy(a => a));
            Assert.All(record.Attributes(), a => Assert.False(string.IsNullOrWhiteSpace(a.Value), a.Name.LocalName));
            foreach (string same in new[] { "clickURL", "title", "description", "animateImage", "animateButton", "storeButton" })
            {
                Assert.Equal((string)catalogue[i].Attribute(same)!, (string)record.Attribute(same)!);
            }
            Assert.Matches("^(market://details\\?id=|https://)", (string)record.Attribute("clickURL")!);

            foreach (string pictureAttribute in new[] { "imageURL", "iconURL" })
            {
                Uri picture = new Uri((string)record.Attribute(pictureAttribute)!, UriKind.Absolute);
                Assert.Equal(server.Server.BaseAddress.Authority, picture.Authority);
                await AssertServesPictureAsync(server.Client, picture);
            }

            Uri stats = new Uri((string)record.Attribute("statsURL")!, UriKind.Absolute);
            Assert.Equal(server.Server.BaseAddress.Authority, stats.Authority);
            Assert.Equal("/api/click", stats.AbsolutePath);
            Assert.Contains("uid=" + LiveServer.GOOD_UID, stats.Query, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData("evil.example", null)]
    [InlineData("evil.example", "https://promo.klondike.test/feeds/")]
    public async Task Feed_addresses_are_built_on_the_public_address_never_on_the_Host_header(string? host, string? publicBaseUrl)
    {
        using TempFolder data = new TempFolder();
        string[] settings = publicBaseUrl == null ? System.Array.Empty<string>() : new[] { "--" + PromoServerApp.PUBLIC_BASE_URL_SETTING + "=" + publicBaseUrl };
        await using LiveServer server = await LiveServer.StartAsync(data.Path, settings);

        using HttpRequestMessage request = new HttpRequestMessage(HttpMethod.Get, LiveServer.FeedPath(LiveServer.GoodFeedQuery()));
        if (host != null)
        {
            request.Headers.Host = host;
        }
        HttpResponseMessage response = await server.Client.SendAsync(request);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        string expected = publicBaseUrl ?? server.Server.BaseAddress.ToString();
        XElement record = XDocument.Parse(await response.Content.ReadAsStringAsync()).Root!.Elements("record").First();
        foreach (string name in new[] { "imageURL", "iconURL", "statsURL" })
        {
            Assert.StartsWith(expected, (string)record.Attribute(name)!, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData("ftp://promo.klondike.test")]
    [InlineData("/relative")]
    [InlineData("https://promo.klondike.test/?a=1")]
    public async Task A_public_address_that_is_not_a_plain_web_address_stops_the_server(string publicBaseUrl)
    {
        using TempFolder data = new TempFolder();
        await Assert.ThrowsAsync<InvalidOperationException>(() => LiveServer.StartAsync(data.Path, "--" + PromoServerApp.PUBLIC_BASE_URL_SETTING + "=" + publicBaseUrl));
    }

    [Theory]
    [InlineData("/ads/banner.png")]
    [InlineData("/ads/interstitial.png")]
    public async Task Ad_creatives_are_served_as_pictures(string path)
    {
        using TempFolder data = new TempFolder();
        await using LiveServer server = await LiveServer.StartAsync(data.Path);

        await AssertServesPictureAsync(server.Client, new Uri(server.Server.BaseAddress, path));
    }

    private static async Task AssertServesPictureAsync(HttpClient client, Uri address)
    {
        HttpResponseMessage response = await client.GetAsync(address);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("image/png", response.Content.Headers.ContentType?.MediaType);
        (int width, int height, byte[] pixels) = PngCheck.Decode(await response.Content.ReadAsByteArrayAsync());
        Assert.True(width >= 32 && height >= 32, address + " is " + width + "x" + height);
        // A picture of one flat colour would mean the drawing went wrong.
        Assert.True(PngCheck.CountColours(pixels) > 16, address + " is nearly blank");
    }
}

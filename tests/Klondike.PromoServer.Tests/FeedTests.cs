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

    [Fact]
    public async Task Feed_addresses_follow_the_host_the_request_came_in_on()
    {
        using TempFolder data = new TempFolder();
        await using LiveServer server = await LiveServer.StartAsync(data.Path);

        using HttpRequestMessage request = new HttpRequestMessage(HttpMethod.Get, LiveServer.FeedPath(LiveServer.GoodFeedQuery()));
        request.Headers.Host = "promo.klondike.test:8443";
        HttpResponseMessage response = await server.Client.SendAsync(request);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        XElement record = XDocument.Parse(await response.Content.ReadAsStringAsync()).Root!.Elements("record").First();
        foreach (string name in new[] { "imageURL", "iconURL", "statsURL" })
        {
            Assert.StartsWith("http://promo.klondike.test:8443/", (string)record.Attribute(name)!, StringComparison.Ordinal);
        }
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

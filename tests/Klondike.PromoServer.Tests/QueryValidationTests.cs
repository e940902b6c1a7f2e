using System.Collections.Generic;
using System.Linq;
using System.Net;
using System.Net.Http;
using System.Threading.Tasks;
using Xunit;

namespace Klondike.PromoServer.Tests;

public sealed class QueryValidationTests
{
    // Each case replaces one key's value (already escaped as it goes on the wire); null leaves the key out.
    [Theory]
    [InlineData("pid", null)]
    [InlineData("pid", "")]
    [InlineData("pid", "com.klondike%20games")]
    [InlineData("pid", "com.klondike/games")]
    [InlineData("pid", "a%27%3BDROP%20TABLE%20feed_requests%3B--")]
    [InlineData("pid", "com.klondike&pid=com.other")]
    [InlineData("pid", "com.klondike%0A")]
    [InlineData("pid", "com.%C3%A9t%C3%A9")]
    [InlineData("pid", "com.%ED%A0%80")]
    [InlineData("lng", "English%ED%B0%80")]
    [InlineData("uid", "%ED%A0%BD%ED%B8%80")]
    [InlineData("pid", "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa")]
    [InlineData("ver", "abc")]
    [InlineData("ver", "-1")]
    [InlineData("ver", "1e3")]
    [InlineData("ver", "1,5")]
    [InlineData("ver", "1.")]
    [InlineData("os", "Android")]
    [InlineData("os", "android10")]
    [InlineData("os", "aaaaaaaaaaaaaaaaa")]
    [InlineData("os", "%3Cscript%3E")]
    [InlineData("uid", "not-a-guid")]
    [InlineData("uid", "0f8fad5bd9cb469fa16570867728950e")]
    [InlineData("uid", "%7B0f8fad5b-d9cb-469f-a165-70867728950e%7D")]
    [InlineData("uid", "0f8fad5b-d9cb-469f-a165-70867728950g")]
    [InlineData("uid", "0f8fad5b-d9cb-469f-a165-70867728950e%00")]
    [InlineData("lng", "en-US")]
    [InlineData("lng", "Engl1sh")]
    [InlineData("lng", "Fran%C3%A7ais")]
    [InlineData("lng", "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa")]
    [InlineData("sw", "0")]
    [InlineData("sw", "100001")]
    [InlineData("sw", "-5")]
    [InlineData("sw", "%2B5")]
    [InlineData("sw", "12.5")]
    [InlineData("sw", "99999999999999999999")]
    [InlineData("sh", "abc")]
    [InlineData("sh", "")]
    [InlineData("sh", null)]
    public async Task Feed_refuses_a_bad_value_and_logs_nothing(string key, string? value)
    {
        (HttpStatusCode status, List<string[]> rows) = await FeedThenStoredRows(WithValue(key, value));

        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Empty(rows);
    }

    // The edges of every rule still pass.
    [Theory]
    [InlineData("pid", "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa")]
    [InlineData("pid", "Com.Klondike_Games-2")]
    [InlineData("ver", "1.5")]
    [InlineData("os", "aaaaaaaaaaaaaaaa")]
    [InlineData("uid", "0F8FAD5B-D9CB-469F-A165-70867728950E")]
    [InlineData("lng", "ChineseTraditional")]
    [InlineData("lng", "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa")]
    [InlineData("sw", "1")]
    [InlineData("sh", "100000")]
    public async Task Feed_accepts_values_at_the_edges_of_the_rules(string key, string value)
    {
        (HttpStatusCode status, List<string[]> rows) = await FeedThenStoredRows(WithValue(key, value));

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Single(rows);
    }

    [Theory]
    [InlineData("?uid=" + LiveServer.GOOD_UID, HttpStatusCode.BadRequest)]
    [InlineData("?id=pebble-garden", HttpStatusCode.BadRequest)]
    [InlineData("?id=..%2Fpebble-garden&uid=" + LiveServer.GOOD_UID, HttpStatusCode.BadRequest)]
    [InlineData("?id=pebble%20garden&uid=" + LiveServer.GOOD_UID, HttpStatusCode.BadRequest)]
    [InlineData("?id=pebble-garden&id=pebble-garden&uid=" + LiveServer.GOOD_UID, HttpStatusCode.BadRequest)]
    [InlineData("?id=pebble-garden&uid=x%27%20OR%20%271%27%3D%271", HttpStatusCode.BadRequest)]
    [InlineData("?id=no-such-app&uid=" + LiveServer.GOOD_UID, HttpStatusCode.NotFound)]
    public async Task Click_refuses_bad_or_unknown_values_and_counts_nothing(string query, HttpStatusCode expected)
    {
        using TempFolder data = new TempFolder();
        await using LiveServer server = await LiveServer.StartAsync(data.Path);

        HttpResponseMessage response = await server.Client.GetAsync("/api/click" + query);

        Assert.Equal(expected, response.StatusCode);
        Assert.Empty(DatabaseFile.ReadRows(server.Server.DatabasePath, "SELECT id FROM clicks"));
    }

    // A feed request's row is queued, not written, when the answer goes out; the stop writes the queue.
    private static async Task<(HttpStatusCode Status, List<string[]> Rows)> FeedThenStoredRows(IEnumerable<KeyValuePair<string, string>> query)
    {
        using TempFolder data = new TempFolder();
        HttpStatusCode status;
        string databasePath;
        await using (LiveServer server = await LiveServer.StartAsync(data.Path))
        {
            status = (await server.Client.GetAsync(LiveServer.FeedPath(query))).StatusCode;
            databasePath = server.Server.DatabasePath;
        }

        return (status, DatabaseFile.ReadRows(databasePath, "SELECT id FROM feed_requests"));
    }

    private static IEnumerable<KeyValuePair<string, string>> WithValue(string key, string? value)
    {
        return LiveServer.GoodFeedQuery()
            .Where(p => p.Key != key || value is not null)
            .Select(p => p.Key == key ? new KeyValuePair<string, string>(key, value!) : p);
    }
}

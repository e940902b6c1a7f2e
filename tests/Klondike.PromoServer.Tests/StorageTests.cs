/*
 * Requests go to a live server and the rows are then read straight from the store, on each kind of
 * database. One test restarts the server between two feeds to show that earlier rows survive; the
 * other follows the click address the feed itself hands out.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Net;
using System.Net.Http;
using System.Threading.Tasks;
using System.Xml.Linq;
using Xunit;

namespace Klondike.PromoServer.Tests;

public sealed class StorageTests
{
    [Theory]
    [InlineData(StoreKind.Sqlite)]
    [PostgresData]
    public async Task Feed_request_is_logged_with_its_values_and_kept_across_a_restart(StoreKind kind)
    {
        using TestStore store = new TestStore(kind);
        // One second of slack here and at the upper bound, so small differences between clock
        // readings do not fail the test.
        DateTimeOffset before = DateTimeOffset.UtcNow.AddSeconds(-1);
        // Only the language is changed, so the row must hold what was asked for and not a default.
        string path = LiveServer.FeedPath(LiveServer.GoodFeedQuery().Select(p => p.Key == "lng" ? new("lng", "SerboCroatian") : p));
        await using (LiveServer first = await LiveServer.StartAsync(store))
        {
            Assert.Equal(HttpStatusCode.OK, (await first.Client.GetAsync(path)).StatusCode);
            Assert.Equal(store.Name, first.Server.DatabasePath);
        }
        // The second server opens a store that already has its tables and a row, and must keep
        // both.
        await using (LiveServer second = await LiveServer.StartAsync(store))
        {
            Assert.Equal(HttpStatusCode.OK, (await second.Client.GetAsync(path)).StatusCode);
        }

        List<string[]> rows = store.ReadRows("SELECT time, pid, ver, os, uid, lng, sw, sh FROM feed_requests ORDER BY id");
        Assert.Equal(2, rows.Count);
        foreach (string[] row in rows)
        {
            // The time is left out here, as it differs per row, and is checked as a range below.
            Assert.Equal(new[] { "com.klondikegames.klondike", "1", "android", LiveServer.GOOD_UID, "SerboCroatian", "1080", "1920" }, row.Skip(1));
            DateTimeOffset time = DateTimeOffset.Parse(row[0], CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
            Assert.InRange(time, before, DateTimeOffset.UtcNow.AddSeconds(1));
        }
    }

    [Theory]
    [InlineData(StoreKind.Sqlite)]
    [PostgresData]
    public async Task Every_click_at_statsURL_is_counted(StoreKind kind)
    {
        using TestStore store = new TestStore(kind);
        await using LiveServer server = await LiveServer.StartAsync(store);
        string feed = await server.Client.GetStringAsync(LiveServer.FeedPath(LiveServer.GoodFeedQuery()));
        // Taken from the feed and not built by the test, so a wrong address in the feed would
        // show. The last record is the one expected as "pebble-garden" below.
        string statsUrl = (string)XDocument.Parse(feed).Root!.Elements("record").Last().Attribute("statsURL")!;

        // The game has no guard against a second tap, so two taps are two clicks.
        for (int tap = 0; tap < 2; tap++)
        {
            HttpResponseMessage response = await server.Client.GetAsync(statsUrl);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        }

        // Read without waiting while the server still runs, so a click must be in the store by the
        // time it is answered.
        List<string[]> rows = store.ReadRows("SELECT record_id, uid FROM clicks");
        Assert.Equal(2, rows.Count);
        Assert.All(rows, row => Assert.Equal(new[] { "pebble-garden", LiveServer.GOOD_UID }, row));
    }
}

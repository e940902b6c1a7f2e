/*
 * A fake clock decides how old rows are, while folding runs in the servers' background. The first
 * test moves the clock in steps and checks which raw rows have turned into daily counts. The
 * second writes a backlog straight into the tables, lets two servers fold it together and compares
 * the result with counts worked out in memory. Since folding is not tied to any request, `Until`
 * polls the store before the daily counts are read.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Linq;
using System.Net;
using System.Threading.Tasks;
using Microsoft.Extensions.Time.Testing;
using Xunit;

namespace Klondike.PromoServer.Tests;

/// <summary>
/// The store does not grow without end: raw rows older than Promo:RawRowDays go into counts per day,
/// app, version, system and language, kept for good, on a clock the test moves.
/// </summary>
public sealed class RawRowFoldTests
{
    /// <summary>
    /// Noon UTC, so moving by whole days stays clear of midnight: two days on is 2030-03-12, the
    /// day expected of the later rows.
    /// </summary>
    private static readonly DateTimeOffset start = new DateTimeOffset(2030, 3, 10, 12, 0, 0, TimeSpan.Zero);

    [Theory]
    [InlineData(StoreKind.Sqlite)]
    [PostgresData]
    public async Task Raw_rows_older_than_the_days_kept_are_folded_into_daily_counts_and_newer_ones_stay_raw(StoreKind kind)
    {
        using TestStore store = new TestStore(kind);
        FakeTimeProvider clock = new FakeTimeProvider(start);
        await using LiveServer server = await LiveServer.StartAsync(store, clock, "--" + PromoServerApp.RAW_ROW_DAYS_SETTING + "=7");

        // Three requests with the default values and two with another app, version and language,
        // so two separate daily counts are due.
        await Feed(server, 3, ("pid", "com.klondikegames.klondike"));
        await Feed(server, 2, ("pid", "com.other.game"), ("ver", "1.5"), ("lng", "German"));
        await Click(server, 2);
        // A feed can be answered before its row is stored, so the rows are awaited before the
        // clock moves.
        await Until(() => store.Number("SELECT COUNT(*) FROM feed_requests") == 5);

        clock.Advance(TimeSpan.FromDays(2));
        await Feed(server, 4, ("pid", "com.klondikegames.klondike"));
        await Click(server, 1);
        await Until(() => store.Number("SELECT COUNT(*) FROM feed_requests") == 9);

        // Eight days after the first rows, six after the others: the first are past seven days.
        clock.Advance(TimeSpan.FromDays(6));
        // Nine rows less the five from the first day leave four; of three clicks, the two old ones
        // go.
        await Until(() => store.Number("SELECT COUNT(*) FROM feed_requests") == 4);
        await Until(() => store.Number("SELECT COUNT(*) FROM clicks") == 1);

        Assert.Equal(
            new[]
            {
                new[] { "2030-03-10", "com.klondikegames.klondike", "1", "android", "English", "3" },
                new[] { "2030-03-10", "com.other.game", "1.5", "android", "German", "2" },
            },
            store.ReadRows("SELECT day, pid, ver, os, lng, requests FROM feed_requests_daily ORDER BY day, pid"));
        Assert.Equal(new[] { new[] { "2030-03-10", "pebble-garden", "2" } }, store.ReadRows("SELECT day, record_id, clicks FROM clicks_daily"));
        // What stays raw is from the second day only, so the fold took the old rows and not just
        // the right number of them.
        Assert.All(store.ReadRows("SELECT time FROM feed_requests"), row => Assert.StartsWith("2030-03-12", row[0], StringComparison.Ordinal));

        // A day's count grows as later rows of the same day come in; nothing is counted twice.
        clock.Advance(TimeSpan.FromDays(3));
        // Now 2030-03-21, so the second day's rows are nine days old and go too. The sums must
        // equal everything sent: 3 + 2 + 4 = 9 requests and 2 + 1 = 3 clicks.
        await Until(() => store.Number("SELECT COUNT(*) FROM feed_requests") == 0);
        Assert.Equal(9, store.Number("SELECT SUM(requests) FROM feed_requests_daily"));
        Assert.Equal(3, store.Number("SELECT SUM(clicks) FROM clicks_daily"));
        Assert.Equal(HttpStatusCode.OK, await Traffic.HealthAsync(server.Client));
    }

    [Theory]
    [InlineData(StoreKind.Sqlite)]
    [PostgresData]
    public async Task A_backlog_of_many_batches_folded_by_two_servers_at_once_counts_every_row_once(StoreKind kind)
    {
        // Neither number divides evenly by 2000: 7 feed rows and 3 clicks are left over, so a
        // last, partly filled round is covered as well.
        const int FeedRows = 5 * 2000 + 7;
        const int Clicks = 2003;
        using TestStore store = new TestStore(kind);
        FakeTimeProvider clock = new FakeTimeProvider(start);
        await using (await LiveServer.StartAsync(store, clock))
        {
            // Only to make the tables.
        }

        // Old rows over two days and three apps, as a server that ran a month ago left them.
        string day1 = Time(kind, "2030-02-01T10:00:00.0000000+00:00");
        // No days setting is passed in this test, so the default applies; these rows, the newer
        // ones, are 36 days old on the fake clock.
        string day2 = Time(kind, "2030-02-02T10:00:00.0000000+00:00");
        // The store makes the numbers 1 to 10007 itself. Even numbers fall on the first day and
        // odd ones on the second, and the remainder by 3 picks the app, which gives six groups.
        store.Execute(
            "WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < " + FeedRows + ")"
            + " INSERT INTO feed_requests (time, pid, ver, os, uid, lng, sw, sh)"
            + " SELECT CASE WHEN i % 2 = 0 THEN " + day1 + " ELSE " + day2 + " END, 'app' || (i % 3), '1', 'android', 'u', 'English', 1, 1 FROM n");
        store.Execute(
            "WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < " + Clicks + ")"
            + " INSERT INTO clicks (time, record_id, uid) SELECT " + day1 + ", 'pebble-garden', 'u' FROM n");

        // Started together so that both find the same backlog and their folds can overlap.
        LiveServer[] servers = await Task.WhenAll(LiveServer.StartAsync(store, clock), LiveServer.StartAsync(store, clock));
        try
        {
            await Until(() => store.Number("SELECT COUNT(*) FROM feed_requests") + store.Number("SELECT COUNT(*) FROM clicks") == 0);
        }
        finally
        {
            // In a finally block so both servers end even if the wait fails; the counts are read
            // after that.
            foreach (LiveServer server in servers)
            {
                await server.DisposeAsync();
            }
        }

        // Repeats the SQL's rule in memory. Of 10007 rows, app0 on the first day gets the 1667
        // multiples of 6 and each other group gets 1668; a row folded twice or lost would shift
        // one of these.
        List<string[]> expected = Enumerable.Range(1, FeedRows)
            .GroupBy(i => (Day: i % 2 == 0 ? "2030-02-01" : "2030-02-02", Pid: "app" + (i % 3)))
            .OrderBy(g => g.Key.Day, StringComparer.Ordinal).ThenBy(g => g.Key.Pid, StringComparer.Ordinal)
            .Select(g => new[] { g.Key.Day, g.Key.Pid, g.Count().ToString(System.Globalization.CultureInfo.InvariantCulture) })
            .ToList();
        Assert.Equal(expected, store.ReadRows("SELECT day, pid, requests FROM feed_requests_daily ORDER BY day, pid"));
        Assert.Equal(new[] { new[] { "2030-02-01", "pebble-garden", "2003" } }, store.ReadRows("SELECT day, record_id, clicks FROM clicks_daily"));
    }

    /// <summary>
    /// Gives a piece of SQL, not a value. Postgres would type a bare literal inside the CASE as
    /// text, so it needs the cast; for SQLite the quoted text is enough.
    /// </summary>
    private static string Time(StoreKind kind, string roundTrip)
    {
        return kind == StoreKind.Postgres ? "'" + roundTrip + "'::timestamptz" : "'" + roundTrip + "'";
    }

    /// <summary>
    /// Replaces values in the good query by key. A key the good query lacks is ignored, so a
    /// misspelt one changes nothing.
    /// </summary>
    private static async Task Feed(LiveServer server, int count, params (string Key, string Value)[] values)
    {
        string path = LiveServer.FeedPath(LiveServer.GoodFeedQuery().Select(p => values.Any(v => v.Key == p.Key) ? new KeyValuePair<string, string>(p.Key, values.First(v => v.Key == p.Key).Value) : p));
        for (int i = 0; i < count; i++)
        {
            Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync(path)).StatusCode);
        }
    }

    private static async Task Click(LiveServer server, int count)
    {
        for (int i = 0; i < count; i++)
        {
            Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync(Traffic.ClickPathFor(LiveServer.GOOD_UID))).StatusCode);
        }
    }

    /// <summary>
    /// Measures real time, since the fake clock moves only when the test advances it. A condition
    /// still false after 30 s fails the test.
    /// </summary>
    private static async Task Until(Func<bool> condition)
    {
        Stopwatch waited = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(30), "the store did not get there in 30 s");
            await Task.Delay(20);
        }
    }
}

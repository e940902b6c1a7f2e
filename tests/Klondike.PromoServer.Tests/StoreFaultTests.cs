using System;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Linq;
using System.Net;
using System.Net.Http;
using System.Threading;
using System.Threading.Tasks;
using Klondike.Tests.Support;
using Xunit;

namespace Klondike.PromoServer.Tests;

/// <summary>
/// The real server, as its own process, on either store when the store is not what it should be: at
/// start it refuses with one line and exit code 1; at run time it serves the feed on, counts what it
/// could not store and says so on /health, and stores again once it can.
/// </summary>
public sealed class StoreFaultTests
{
    private static readonly TimeSpan startLimit = TimeSpan.FromSeconds(60);

    [Theory]
    [InlineData(StoreKind.Sqlite, "CREATE TABLE clicks (id INTEGER PRIMARY KEY, time TEXT NOT NULL, record_id TEXT NOT NULL)",
        "has a table clicks of another shape: (id INTEGER, time TEXT, record_id TEXT), the server writes (id INTEGER, time TEXT, record_id TEXT, uid TEXT)")]
    [InlineData(StoreKind.Sqlite, "CREATE TABLE feed_requests_daily (day TEXT, requests INTEGER)", "has a table feed_requests_daily of another shape")]
    [InlineData(StoreKind.Sqlite, "PRAGMA user_version = 2", "was made by a later promotion server (schema version 2; this one knows up to 1)")]
    [PostgresData("CREATE TABLE clicks (id bigint PRIMARY KEY, time timestamptz NOT NULL, record_id text NOT NULL)",
        "has a table clicks of another shape: (id bigint, time timestamp with time zone, record_id text), the server writes (id bigint, time timestamp with time zone, record_id text, uid text)")]
    [PostgresData("CREATE TABLE feed_requests (id bigint, time text, pid text)", "has a table feed_requests of another shape")]
    [PostgresData("CREATE TABLE promo_schema (version integer NOT NULL); INSERT INTO promo_schema VALUES (2)", "was made by a later promotion server (schema version 2; this one knows up to 1)")]
    public async Task A_store_of_another_shape_or_a_later_version_ends_the_start_with_one_line_and_exit_code_1(StoreKind kind, string made, string why)
    {
        using TestStore store = new TestStore(kind);
        store.Execute(made);

        (int exitCode, string[] output, string[] errors) = await ServerProcess.RunUntilItEndsAsync(store, startLimit);

        Assert.Equal(1, exitCode);
        Assert.StartsWith("The promotion server cannot use its database " + store.Name + ": it " + why, Assert.Single(errors), StringComparison.Ordinal);
        Assert.DoesNotContain(output, l => l.Contains("Now listening", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(StoreKind.Sqlite)]
    [PostgresData]
    public async Task Two_servers_starting_at_the_same_moment_on_an_empty_store_both_serve_on_one_set_of_tables(StoreKind kind)
    {
        using TestStore store = new TestStore(kind);

        ServerProcess[] servers = await Task.WhenAll(ServerProcess.StartAsync(store), ServerProcess.StartAsync(store));
        foreach (ServerProcess server in servers)
        {
            using HttpClient client = new HttpClient { BaseAddress = server.BaseAddress };
            Assert.Equal(10, await Traffic.AskFeed(client, 10));
            server.Stop();
            server.Dispose();
        }

        Assert.Equal(20, store.Number("SELECT COUNT(*) FROM feed_requests"));
        if (kind == StoreKind.Postgres)
        {
            Assert.Equal("1", Assert.Single(store.ReadRows("SELECT version FROM promo_schema"))[0]);
        }
    }

    [Theory]
    [InlineData(StoreKind.Sqlite)]
    [PostgresData]
    public async Task A_feed_table_dropped_at_run_time_leaves_the_feed_served_its_rows_counted_as_dropped_and_a_restart_makes_it_again(StoreKind kind)
    {
        using TestStore store = new TestStore(kind);
        using (ServerProcess server = await ServerProcess.StartAsync(store, "--" + PromoServerApp.FAILURE_LOG_SETTING + "=1"))
        {
            using HttpClient client = new HttpClient { BaseAddress = server.BaseAddress };
            await Traffic.AskFeed(client, 5);
            store.Execute("DROP TABLE feed_requests");

            Assert.Equal(50, await Traffic.AskFeed(client, 50));

            // Clicks have a table of their own, and still go in; once one is answered, the writer has tried the feed rows before it.
            Assert.Equal(HttpStatusCode.OK, (await client.GetAsync(Traffic.ClickPathFor(LiveServer.GOOD_UID))).StatusCode);
            HttpResponseMessage sick = await client.GetAsync(PromoServerApp.HEALTH_PATH);
            Assert.Equal(HttpStatusCode.ServiceUnavailable, sick.StatusCode);
            Assert.Contains("feed_requests", await sick.Content.ReadAsStringAsync(), StringComparison.Ordinal);
            server.Stop();
            Assert.Equal(50, Traffic.FeedRowsDropped(Traffic.DropLines(server.Log)));
        }

        using (ServerProcess again = await ServerProcess.StartAsync(store))
        {
            using HttpClient client = new HttpClient { BaseAddress = again.BaseAddress };
            Assert.Equal(3, await Traffic.AskFeed(client, 3));
            Assert.Equal(HttpStatusCode.OK, await Traffic.HealthAsync(client));
            again.Stop();
        }

        Assert.Equal(3, store.Number("SELECT COUNT(*) FROM feed_requests"));
        Assert.Equal(1, store.Number("SELECT COUNT(*) FROM clicks"));
    }

    [Theory]
    [InlineData(StoreKind.Sqlite)]
    [PostgresData]
    public async Task A_clicks_table_changed_at_run_time_costs_the_clicks_but_no_feed_row(StoreKind kind)
    {
        using TestStore store = new TestStore(kind);
        using ServerProcess server = await ServerProcess.StartAsync(store, "--" + PromoServerApp.FAILURE_LOG_SETTING + "=1");
        using var client = new HttpClient { BaseAddress = server.BaseAddress };
        store.Execute("ALTER TABLE clicks RENAME COLUMN uid TO someone");

        // Feed rows and clicks asked for at once, so they share the writer's batches.
        Task<HttpResponseMessage>[] clicks = Enumerable.Range(0, 20).Select(_ => client.GetAsync(Traffic.ClickPathFor(LiveServer.GOOD_UID))).ToArray();
        int answered = await Traffic.AskFeed(client, 100);
        Assert.All(await Task.WhenAll(clicks), r => Assert.Equal(HttpStatusCode.InternalServerError, r.StatusCode));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, await Traffic.HealthAsync(client));

        server.Stop();
        Assert.Equal(answered, store.Number("SELECT COUNT(*) FROM feed_requests"));
        Assert.Equal(20, Traffic.ClicksDropped(Traffic.DropLines(server.Log)));
    }

    [PostgresFact]
    public async Task A_wrong_password_ends_the_start_with_one_line_and_no_password_is_shown()
    {
        using TestStore store = new TestStore(StoreKind.Postgres);
        string wrong = "not-" + store.Password;
        using TestStore badLogin = store.WithPassword(wrong);

        (int exitCode, string[] output, string[] errors) = await ServerProcess.RunUntilItEndsAsync(badLogin, startLimit);

        Assert.Equal(1, exitCode);
        Assert.Equal(
            "The promotion server cannot use its database " + store.Name + ": it refuses the login (password authentication failed for user \"klondike\", 28P01)",
            Assert.Single(errors));
        Assert.DoesNotContain(output.Concat(errors), l => l.Contains(wrong, StringComparison.Ordinal) || l.Contains(store.Password!, StringComparison.Ordinal));
    }

    [PostgresFact]
    public async Task A_connection_string_that_does_not_read_ends_the_start_with_one_line_that_holds_none_of_it()
    {
        using TestStore store = new TestStore(StoreKind.Postgres);
        using TestStore unreadable = store.WithConnectionString(store.ConnectionString + ";Colour=" + store.Password);

        (int exitCode, string[] output, string[] errors) = await ServerProcess.RunUntilItEndsAsync(unreadable, startLimit);

        Assert.Equal(1, exitCode);
        string line = Assert.Single(errors);
        Assert.StartsWith("The promotion server cannot start: Promo:Database is not a PostgreSQL connection string (", line, StringComparison.Ordinal);
        Assert.DoesNotContain(output.Concat(errors), l => l.Contains(store.Password!, StringComparison.Ordinal));
    }

    [OwnClusterFact]
    public async Task A_database_server_not_up_yet_is_waited_for_with_a_line_every_5_s_and_served_once_it_is_up()
    {
        using OwnCluster cluster = new OwnCluster();
        using TestStore store = new TestStore(cluster);
        cluster.Stop();

        var log = new ConcurrentQueue<string>();
        Task<ServerProcess> starting = ServerProcess.StartAsync(store, log, "--" + PromoServerApp.DATABASE_WAIT_SETTING + "=30");
        string waiting = store.Name + " cannot be reached (";
        var clock = Stopwatch.StartNew();
        while (!log.Any(l => l.Contains(waiting, StringComparison.Ordinal)) && clock.Elapsed < startLimit && !starting.IsCompleted)
        {
            await Task.Delay(20);
        }

        await Task.Delay(TimeSpan.FromSeconds(7));
        Assert.False(starting.IsCompleted, "the server listened while its database was down");
        cluster.Start();

        using ServerProcess server = await starting;
        Assert.Equal(2, server.Log.Count(l => l.Contains(waiting, StringComparison.Ordinal)));
        using var client = new HttpClient { BaseAddress = server.BaseAddress };
        Assert.Equal(5, await Traffic.AskFeed(client, 5));
        Assert.Equal(HttpStatusCode.OK, await Traffic.HealthAsync(client));
    }

    [OwnClusterFact]
    public async Task A_database_server_down_past_the_setting_ends_the_start_with_one_line_and_exit_code_1()
    {
        using OwnCluster cluster = new OwnCluster();
        using TestStore store = new TestStore(cluster);
        cluster.Stop();

        (int exitCode, string[] output, string[] errors) = await ServerProcess.RunUntilItEndsAsync(store, startLimit, "--" + PromoServerApp.DATABASE_WAIT_SETTING + "=1");

        Assert.Equal(1, exitCode);
        Assert.StartsWith("The promotion server cannot use its database " + store.Name + ": it cannot be reached, waited 1 s for it (", Assert.Single(errors), StringComparison.Ordinal);
        Assert.Single(output, l => l.Contains("cannot be reached (", StringComparison.Ordinal));
    }

    [OwnClusterFact]
    public async Task The_database_server_stopped_under_load_costs_counted_rows_only_and_rows_are_stored_again_once_it_is_back()
    {
        using OwnCluster cluster = new OwnCluster();
        using TestStore store = new TestStore(cluster);
        using ServerProcess server = await ServerProcess.StartAsync(store, "--" + PromoServerApp.FAILURE_LOG_SETTING + "=1");
        using var client = new HttpClient { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };
        var acknowledged = new ConcurrentBag<string>();
        int feedAnswered = 0;
        using var stop = new CancellationTokenSource();
        Task[] load = Enumerable.Range(0, 8).Select(i => Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                string uid = Guid.NewGuid().ToString("D");
                using HttpResponseMessage feed = await client.GetAsync(Traffic.FeedPathFor(uid));
                Assert.Equal(HttpStatusCode.OK, feed.StatusCode);
                Interlocked.Increment(ref feedAnswered);
                using HttpResponseMessage click = await client.GetAsync(Traffic.ClickPathFor(uid));
                if (click.StatusCode == HttpStatusCode.OK)
                {
                    acknowledged.Add(uid);
                }
            }
        })).ToArray();

        await Task.Delay(TimeSpan.FromSeconds(1));
        cluster.Stop();
        await Task.Delay(TimeSpan.FromSeconds(2));
        HttpResponseMessage sick = await client.GetAsync(PromoServerApp.HEALTH_PATH);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, sick.StatusCode);
        Assert.StartsWith("not storing rows: ", await sick.Content.ReadAsStringAsync(), StringComparison.Ordinal);

        cluster.Start();
        var back = Stopwatch.StartNew();
        while (await Traffic.HealthAsync(client) != HttpStatusCode.OK && back.Elapsed < TimeSpan.FromSeconds(30))
        {
            await Task.Delay(100);
        }

        await Task.Delay(TimeSpan.FromSeconds(1));
        await stop.CancelAsync();
        await Task.WhenAll(load);
        Assert.Equal(HttpStatusCode.OK, await Traffic.HealthAsync(client));
        server.Stop();

        // Every answered feed request is either stored or among the rows the log says were dropped.
        string[] drops = Traffic.DropLines(server.Log);
        Assert.NotEmpty(drops);
        Assert.Equal(feedAnswered, store.Number("SELECT COUNT(*) FROM feed_requests") + Traffic.FeedRowsDropped(drops));
        string[] stored = store.ReadRows("SELECT uid FROM clicks").Select(r => r[0]).ToArray();
        Assert.Empty(acknowledged.Except(stored));
        Assert.Contains(server.Log, l => l.Contains("Rows are stored again in " + store.Name, StringComparison.Ordinal));
        Assert.DoesNotContain(server.Log, l => l.Contains(store.Password!, StringComparison.Ordinal));
    }

    [SmallDiskTheory]
    [InlineData(StoreKind.Sqlite, "full")]
    [OwnClusterData("No space left on device")]
    public async Task On_a_full_disk_the_feed_is_served_on_every_dropped_row_is_counted_in_a_few_lines_and_health_tells(StoreKind kind, string why)
    {
        using var disk = new SmallDisk(8);
        using OwnCluster? cluster = kind == StoreKind.Postgres ? new OwnCluster() : null;
        using TestStore store = cluster is null ? TestStore.InFolder(disk.Path) : TestStore.OnDisk(cluster, disk.Path);
        using ServerProcess server = await ServerProcess.StartAsync(store, "--" + PromoServerApp.FAILURE_LOG_SETTING + "=1");
        using var client = new HttpClient { BaseAddress = server.BaseAddress };
        int answered = await Traffic.AskFeed(client, 10);

        disk.Fill();
        var full = Stopwatch.StartNew();
        for (int round = 0; round < 40 && await Traffic.HealthAsync(client) == HttpStatusCode.OK; round++)
        {
            answered += await Traffic.AskFeed(client, 500);
        }

        HttpResponseMessage sick = await client.GetAsync(PromoServerApp.HEALTH_PATH);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, sick.StatusCode);
        Assert.Contains(why, await sick.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        answered += await Traffic.AskFeed(client, 200);
        TimeSpan fullFor = full.Elapsed;

        disk.Free();
        for (int round = 0; round < 50 && await Traffic.HealthAsync(client) != HttpStatusCode.OK; round++)
        {
            answered += await Traffic.AskFeed(client, 10);
            await Task.Delay(100);
        }

        Assert.Equal(HttpStatusCode.OK, await Traffic.HealthAsync(client));
        server.Stop();

        // Every answered request is either in the store or among the rows the log says were dropped.
        string[] drops = Traffic.DropLines(server.Log);
        Assert.NotEmpty(drops);
        Assert.Equal(answered, store.Number("SELECT COUNT(*) FROM feed_requests") + Traffic.FeedRowsDropped(drops));
        Assert.InRange(drops.Length, 1, 2 + (int)(fullFor.TotalSeconds * 2));
        Assert.Contains(server.Log, l => l.Contains("Rows are stored again", StringComparison.Ordinal));
    }
}

/*
 * Sixteen client loops ask two server processes on one store for feeds and clicks; one process is
 * killed midway and the stored rows are then compared with what the clients noted. A loop puts its
 * uid into `sent` before asking and into the other bags only after an answer. So `sent` is the
 * most the store may hold, and the other two bags are the least it must hold. The comparison
 * starts only once the loops have ended and the kept server has stopped.
 */
using System;
using System.Collections.Concurrent;
using System.Linq;
using System.Net;
using System.Net.Http;
using System.Threading;
using System.Threading.Tasks;
using Xunit;

namespace Klondike.PromoServer.Tests;

/// <summary>Two server processes on one store, as behind a load balancer: no row twice, no acknowledged row lost.</summary>
public sealed class ManyServersTests
{
    private const int ClientsPerServer = 8;
    private const int FeedRowsBeforeKill = 400;

    [Theory]
    [InlineData(StoreKind.Sqlite)]
    [PostgresData]
    public async Task Two_servers_on_one_store_store_no_row_twice_and_lose_no_acknowledged_row_when_one_is_killed_under_load(StoreKind kind)
    {
        using TestStore store = new TestStore(kind);
        using ServerProcess killed = await ServerProcess.StartAsync(store);
        using ServerProcess kept = await ServerProcess.StartAsync(store);
        using HttpClient toKilled = new HttpClient { BaseAddress = killed.BaseAddress, Timeout = TimeSpan.FromSeconds(10) };
        using HttpClient toKept = new HttpClient { BaseAddress = kept.BaseAddress, Timeout = TimeSpan.FromSeconds(10) };
        var sent = new ConcurrentBag<string>();
        var answeredByKept = new ConcurrentBag<string>();
        var acknowledgedClicks = new ConcurrentBag<string>();
        // Ends the loops, and also bounds both waits below: if a count is not reached in 30 s the
        // test goes on to the assertions.
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(30));

        // Eight rounds of two loops make sixteen. Loops on the killed server get null, so their
        // answered feeds are not required to be stored; clicks from either server are noted.
        Task[] load = Enumerable.Range(0, ClientsPerServer)
            .SelectMany(_ => new[] { Ask(toKilled, null), Ask(toKept, answeredByKept) })
            .ToArray();
        while (answeredByKept.Count < FeedRowsBeforeKill && !stop.IsCancellationRequested)
        {
            await Task.Delay(5);
        }

        // Mid-load: one server gone with rows queued and a batch perhaps half written; the other goes on.
        killed.KillHard();
        // Counted after the kill has finished, so the next 400 answers show the kept server
        // working alone.
        int keptBefore = answeredByKept.Count;
        while (answeredByKept.Count < keptBefore + FeedRowsBeforeKill && !stop.IsCancellationRequested)
        {
            await Task.Delay(5);
        }

        await stop.CancelAsync();
        await Task.WhenAll(load);
        kept.Stop();

        string[] feedRows = store.ReadRows("SELECT uid FROM feed_requests").Select(r => r[0]).ToArray();
        string[] clickRows = store.ReadRows("SELECT uid FROM clicks").Select(r => r[0]).ToArray();
        Assert.Equal(feedRows.Length, feedRows.Distinct().Count());
        Assert.Equal(clickRows.Length, clickRows.Distinct().Count());
        Assert.Empty(feedRows.Except(sent));
        Assert.Empty(answeredByKept.Except(feedRows));
        // Holds for the killed server too: a click it answered with "counted" must already have
        // been in the store when it died.
        Assert.Empty(acknowledgedClicks.Except(clickRows));
        // Keeps the test from passing on too little load: 400 answers before the kill and 400
        // after it give 800, and more must be stored.
        Assert.True(feedRows.Length > 2 * FeedRowsBeforeKill, "only " + feedRows.Length + " feed rows were stored");

        async Task Ask(HttpClient client, ConcurrentBag<string>? answered)
        {
            while (!stop.IsCancellationRequested)
            {
                // A new uid each round, used for one feed and one click, so a uid found twice in a
                // table is a row written twice.
                string uid = Guid.NewGuid().ToString("D");
                sent.Add(uid);
                try
                {
                    using HttpResponseMessage feed = await client.GetAsync(Traffic.FeedPathFor(uid), stop.Token);
                    if (feed.StatusCode == HttpStatusCode.OK)
                    {
                        answered?.Add(uid);
                    }

                    using HttpResponseMessage click = await client.GetAsync(Traffic.ClickPathFor(uid), stop.Token);
                    if (click.StatusCode == HttpStatusCode.OK && await click.Content.ReadAsStringAsync(stop.Token) == "counted")
                    {
                        acknowledgedClicks.Add(uid);
                    }
                }
                catch (Exception error) when (error is HttpRequestException or OperationCanceledException)
                {
                    // The killed server: nothing it did not answer was promised.
                    if (answered == null)
                    {
                        // Keeps the loops on the dead server from spinning on refused connections.
                        await Task.Delay(50);
                    }
                }
            }
        }
    }
}

using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Linq;
using System.Net.Http;
using System.Threading;
using System.Threading.Tasks;
using Xunit;

namespace Klondike.PromoServer.Tests;

public sealed class ClickDurabilityTests
{
    private const int Kills = 3;
    private const int Clients = 16;
    private const int AcknowledgedBeforeKill = 300;

    [Theory]
    [InlineData(StoreKind.Sqlite)]
    [PostgresData]
    public async Task Every_acknowledged_click_is_in_the_database_after_a_kill_during_a_click_load(StoreKind kind)
    {
        using TestStore store = new TestStore(kind);
        var acknowledged = new ConcurrentBag<string>();
        for (int kill = 0; kill < Kills; kill++)
        {
            using ServerProcess server = await ServerProcess.StartAsync(store);
            using var client = new HttpClient { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(10) };
            int before = acknowledged.Count;
            using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            Task[] load = Enumerable.Range(0, Clients).Select(_ => ClickUntilStopped(client, acknowledged, stop.Token)).ToArray();

            while (acknowledged.Count - before < AcknowledgedBeforeKill && !stop.IsCancellationRequested)
            {
                await Task.Delay(5);
            }

            // Mid-load: requests in flight, rows queued, a transaction perhaps half written.
            server.KillHard();
            await stop.CancelAsync();
            await Task.WhenAll(load);
            Assert.True(acknowledged.Count - before >= AcknowledgedBeforeKill, "only " + (acknowledged.Count - before) + " clicks were answered before the time ran out");
        }

        HashSet<string> stored = store.ReadRows("SELECT uid FROM clicks").Select(r => r[0]).ToHashSet();
        string[] lost = acknowledged.Where(uid => !stored.Contains(uid)).ToArray();
        Assert.True(lost.Length == 0, lost.Length + " of " + acknowledged.Count + " acknowledged clicks are not in the database");
    }

    private static async Task ClickUntilStopped(HttpClient client, ConcurrentBag<string> acknowledged, CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            string uid = Guid.NewGuid().ToString("D");
            try
            {
                using HttpResponseMessage response = await client.GetAsync("/api/click?id=pebble-garden&uid=" + uid, stop);
                if (response.IsSuccessStatusCode && await response.Content.ReadAsStringAsync(stop) == "counted")
                {
                    acknowledged.Add(uid);
                }
            }
            catch (Exception error) when (error is HttpRequestException or OperationCanceledException)
            {
                // The server is gone: this click was never acknowledged.
            }
        }
    }
}

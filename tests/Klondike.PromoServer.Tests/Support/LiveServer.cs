using System;
using System.Collections.Generic;
using System.Linq;
using System.Net.Http;
using System.Threading.Tasks;

namespace Klondike.PromoServer.Tests;

/// <summary>The real server on a free loopback port, with an HTTP client pointed at it.</summary>
internal sealed class LiveServer : IAsyncDisposable
{
    public const string GOOD_UID = "0f8fad5b-d9cb-469f-a165-70867728950e";

    private LiveServer(RunningPromoServer server)
    {
        Server = server;
        Client = new HttpClient { BaseAddress = server.BaseAddress };
    }

    public RunningPromoServer Server { get; }

    public HttpClient Client { get; }

    public static async Task<LiveServer> StartAsync(string dataFolder, params string[] settings)
    {
        return new LiveServer(await PromoServerApp.StartOnFreePortAsync(dataFolder, settings));
    }

    /// <summary>A server on the given store, on the given clock (the system's when none is given).</summary>
    public static async Task<LiveServer> StartAsync(TestStore store, TimeProvider? clock = null, params string[] settings)
    {
        return new LiveServer(await PromoServerApp.StartOnFreePortAsync(store.DataFolder, clock ?? TimeProvider.System, store.Settings.Concat(settings).ToArray()));
    }

    /// <summary>A feed query as the game sends it.</summary>
    public static List<KeyValuePair<string, string>> GoodFeedQuery()
    {
        return new List<KeyValuePair<string, string>>
        {
            new("pid", "com.klondikegames.klondike"),
            new("ver", "1"),
            new("os", "android"),
            new("uid", GOOD_UID),
            new("lng", "English"),
            new("sw", "1080"),
            new("sh", "1920"),
        };
    }

    /// <summary>Joins already-escaped pairs behind the feed path, in the order given.</summary>
    public static string FeedPath(IEnumerable<KeyValuePair<string, string>> pairs)
    {
        return "/api/feed.php?" + string.Join("&", pairs.Select(p => p.Key + "=" + p.Value));
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await Server.DisposeAsync();
    }
}

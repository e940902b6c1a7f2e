using System;
using System.Threading.Tasks;
using Microsoft.AspNetCore.Builder;

namespace Klondike.PromoServer;

/// <summary>A promotion server started in-process; disposing it stops the server.</summary>
public sealed class RunningPromoServer : IAsyncDisposable
{
    private readonly WebApplication app;

    internal RunningPromoServer(WebApplication app, Uri baseAddress, string databasePath)
    {
        this.app = app;
        BaseAddress = baseAddress;
        DatabasePath = databasePath;
    }

    /// <summary>The server's address, e.g. http://127.0.0.1:40123/.</summary>
    public Uri BaseAddress { get; }

    /// <summary>The full feed endpoint, as the game's panel setting expects it.</summary>
    public Uri FeedAddress => new Uri(BaseAddress, PromoEndpoints.FEED_PATH);

    /// <summary>Full path of the SQLite file the server writes, or with Promo:Database set, the database as the log names it.</summary>
    public string DatabasePath { get; }

    /// <summary>Stops the server and releases its port.</summary>
    public async ValueTask DisposeAsync()
    {
        await app.StopAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
    }
}

using System;
using System.IO;
using System.Net.Http;
using System.Threading.Tasks;
using Klondike.PromoServer;
using Xunit;

namespace Klondike.Tests.Promo;

/// <summary>The real promotion server on a free loopback port, shared by a test class.</summary>
public sealed class PromoServerFixture : IAsyncLifetime
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "klondike-promo-" + Guid.NewGuid().ToString("N"));

    public RunningPromoServer Server { get; private set; } = null!;

    public string Address => Server.BaseAddress.ToString().TrimEnd('/');

    /// <summary>A picture the server serves, for feeds the tests write themselves.</summary>
    public byte[] Picture { get; private set; } = Array.Empty<byte>();

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(data);
        Server = await PromoServerApp.StartOnFreePortAsync(data);
        using var client = new HttpClient();
        Picture = await client.GetByteArrayAsync(Address + "/promo/pebble-garden-icon.png");
    }

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        Directory.Delete(data, recursive: true);
    }
}

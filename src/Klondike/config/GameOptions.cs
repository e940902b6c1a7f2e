using System.Collections.Generic;

namespace Klondike.Config;

/// <summary>
/// The settings a player's "settings.json" may change, read once at start and handed to the game
/// when it is installed on a host; each host has its own.
/// </summary>
public sealed record GameOptions
{
    public const string DEFAULT_PROMO_SERVER = "http://127.0.0.1:5080";

    /// <summary>The promotion server, which also serves the ads' creatives; without a trailing slash.</summary>
    public string PromoServer { get; init; } = DEFAULT_PROMO_SERVER;

    /// <summary>How far the solver searches for the table's questions; not read from the file.</summary>
    public SolverLimits Solver { get; init; } = new();

    /// <summary>The promotion feed on that server.</summary>
    public string PromoFeedEndpoint => Root + "/api/feed.php";

    /// <summary>Where the ads stand-in fetches the creative of each ad unit the game shows.</summary>
    public IReadOnlyDictionary<string, string> AdCreatives => new Dictionary<string, string>
    {
        [Settings.ADMOB_ANDROID_BANNER_ID] = Root + "/ads/banner.png",
        [Settings.ADMOB_ANDROID_INTERSTITIAL_ID] = Root + "/ads/interstitial.png",
    };

    private string Root => PromoServer.TrimEnd('/');
}

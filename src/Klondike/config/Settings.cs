namespace Klondike.Config;

/// <summary>Build-time constants of the game; what a player may change is in <see cref="GameOptions"/>.</summary>
public static class Settings
{
    /// <summary>Every start from the second on may bring an interstitial.</summary>
    public const int ADS_FREQUENCY = 1;

    /// <summary>Starts that are multiples of this show an interstitial instead of the promotion panel.</summary>
    public const int RATE_FREQUENCY = 7;

    public const string PACKAGE_ID = "com.klondikestudio.klondike";

    public const string GOOGLEPLAY_RATE_URL = "market://details?id=" + PACKAGE_ID;

    public const string ADMOB_ANDROID_BANNER_ID = "klondike-banner-bottom";

    public const string ADMOB_ANDROID_INTERSTITIAL_ID = "klondike-interstitial-start";

    /// <summary>
    /// The played time is counted every second but written with the store at most this often, unless
    /// a save point, a pause, a hidden window or leaving writes the store sooner: a kill loses no more.
    /// </summary>
    public const float PLAYED_TIME_SAVE_SECONDS = 30f;
}

using Klondike.Engine.Storage;

namespace Klondike.Config;

/// <summary>
/// The game clock and the statistics as read from the store. A value play could never have
/// written (negative, or a clock past what the time label can count) is taken as absent.
/// </summary>
public static class StoredStats
{
    /// <summary>Clocks and totals from here on do not fit the whole seconds the labels count in.</summary>
    public const float MAX_SECONDS = int.MaxValue;

    /// <summary>A stored clock or total in seconds, or 0 when it is absent or could not be real.</summary>
    public static float Seconds(Preferences prefs, string key)
    {
        float value = prefs.GetFloat(key, 0f);

        // Written so that a NaN, which fails every comparison, is refused too.
        return value >= 0f && value < MAX_SECONDS ? value : 0f;
    }

    /// <summary>A stored count, or the default when it is absent or negative.</summary>
    public static int Count(Preferences prefs, string key, int defaultValue)
    {
        int value = prefs.GetInt(key, defaultValue);
        return value >= 0 ? value : defaultValue;
    }
}

using Klondike.Config;

namespace Klondike.Game;

public sealed partial class GameScene
{
    // The store's save count as this table last saw it, and the engine time it saw it change.
    private int storeSaves = -1;
    private float storeSavedAt;

    /// <summary>The statistics' keys of the rules and draw mode this table plays.</summary>
    public StatsKeys StatsKeys => StatsKeys.For(rules, threecards, winnableOnly);

    /// <summary>
    /// Adds to one of the statistics kept across runs, those of the rules in force, and saves the
    /// store; the played time, counted every second, is written with the store's next save or half a
    /// minute after its last one.
    /// </summary>
    internal void SaveStats(int type, float value)
    {
        StatsKeys keys = StatsKeys;
        switch ((STATS)type)
        {
            case STATS.Runs:
                Prefs.SetInt(keys.Runs, StoredStats.Count(Prefs, keys.Runs, 0) + 1);
                Prefs.Save();
                break;
            case STATS.Successful:
                Prefs.SetInt(keys.Successful, StoredStats.Count(Prefs, keys.Successful, 0) + 1);
                Prefs.Save();
                break;
            case STATS.BestTime:
                float best = StoredStats.Seconds(Prefs, keys.BestTime);
                if (best == 0f)
                {
                    best = value;
                }

                if (value <= best)
                {
                    Prefs.SetFloat(keys.BestTime, value);
                    Prefs.Save();
                }

                break;
            case STATS.PlayedTime:
                Prefs.SetFloat(keys.TotalTime, StoredStats.Seconds(Prefs, keys.TotalTime) + value);
                SavePlayedTime();
                break;
        }
    }

    // A still table would otherwise write the store every second.
    private void SavePlayedTime()
    {
        if (Prefs.SaveCount != storeSaves)
        {
            storeSaves = Prefs.SaveCount;
            storeSavedAt = Host.Time;
        }

        if (Host.Time - storeSavedAt >= Settings.PLAYED_TIME_SAVE_SECONDS)
        {
            Prefs.Save();
            storeSaves = Prefs.SaveCount;
            storeSavedAt = Host.Time;
        }
    }
}

using Klondike.Config;

namespace Klondike.Game;

public sealed partial class GameScene
{
    // The store's save count as this table last saw it, and the engine time it saw it change.
    private int storeSaves = -1;
    private float storeSavedAt;

    /// <summary>
    /// Adds to one of the statistics kept across runs and saves the store; the played time, counted
    /// every second, is written with the store's next save or half a minute after its last one.
    /// </summary>
    internal void SaveStats(int type, float value)
    {
        switch ((STATS)type)
        {
            case STATS.Runs:
                Prefs.SetInt(PrefKeys.RUNS, StoredStats.Count(Prefs, PrefKeys.RUNS, 0) + 1);
                Prefs.Save();
                break;
            case STATS.Successful:
                Prefs.SetInt(PrefKeys.SUCCESSFUL, StoredStats.Count(Prefs, PrefKeys.SUCCESSFUL, 0) + 1);
                Prefs.Save();
                break;
            case STATS.BestTime:
                float best = StoredStats.Seconds(Prefs, PrefKeys.BEST_TIME);
                if (best == 0f)
                {
                    best = value;
                }

                if (value <= best)
                {
                    Prefs.SetFloat(PrefKeys.BEST_TIME, value);
                    Prefs.Save();
                }

                break;
            case STATS.PlayedTime:
                Prefs.SetFloat(PrefKeys.TOTAL_TIME, StoredStats.Seconds(Prefs, PrefKeys.TOTAL_TIME) + value);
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

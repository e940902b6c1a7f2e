using Klondike.Config;

namespace Klondike.Game;

public sealed partial class GameScene
{
    /// <summary>Adds to one of the statistics kept across runs and saves the store.</summary>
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
                Prefs.Save();
                break;
        }
    }
}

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
                Prefs.SetInt(PrefKeys.Runs, StoredStats.Count(Prefs, PrefKeys.Runs, 0) + 1);
                Prefs.Save();
                break;
            case STATS.Successful:
                Prefs.SetInt(PrefKeys.Successful, StoredStats.Count(Prefs, PrefKeys.Successful, 0) + 1);
                Prefs.Save();
                break;
            case STATS.BestTime:
                float best = StoredStats.Seconds(Prefs, PrefKeys.BestTime);
                if (best == 0f)
                {
                    best = value;
                }

                if (value <= best)
                {
                    Prefs.SetFloat(PrefKeys.BestTime, value);
                    Prefs.Save();
                }

                break;
            case STATS.PlayedTime:
                Prefs.SetFloat(PrefKeys.TotalTime, StoredStats.Seconds(Prefs, PrefKeys.TotalTime) + value);
                Prefs.Save();
                break;
        }
    }
}

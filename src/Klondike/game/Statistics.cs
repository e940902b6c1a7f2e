using Klondike.Config;

namespace Klondike.Game;

public sealed partial class GameScene
{
    /// <summary>The statistics' keys of the rules and draw mode this table plays.</summary>
    internal StatsKeys StatsKeys => StatsKeys.For(rules, threecards);

    /// <summary>Adds to one of the statistics kept across runs, those of the rules in force, and saves the store.</summary>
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
                Prefs.Save();
                break;
        }
    }
}

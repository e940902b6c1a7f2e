using System;
using System.Globalization;
using Klondike.Config;
using Klondike.Engine.Scenes;
using Klondike.Engine.UI;

namespace Klondike.Screens;

public sealed partial class UserInterface
{
    /// <summary>Which of the sets of statistics the statistics panel shows, of <see cref="StatsKeys.All"/>.</summary>
    private int shownStatistics;

    /// <summary>Announces a won game: the chime, then the game-over panel with the statistics.</summary>
    public void GameOver()
    {
        services.Sounds.Sound("completed");
        gameOverUI.SetActive(true);
        SetLabel("GameTimeLabelGameOver", TimeText(table.GameTime));
        OpenFilled(gameOverUI, "GameOver", "#.00", table.StatsKeys);
    }

    /// <summary>A share in per cent with two decimals, halves rounded away from zero, and the sign.</summary>
    internal static string PercentText(float percent, string pattern)
    {
        // Through decimal: the float's own digits are rounded, the way the text of a float reads.
        decimal value = Math.Round((decimal)percent, 2, MidpointRounding.AwayFromZero);
        return value.ToString(pattern, CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>Every whole hour, days too, and the whole minutes, after rounding the seconds to milliseconds.</summary>
    internal static string DurationText(float seconds)
    {
        var span = TimeSpan.FromMilliseconds(Math.Round(seconds * 1000.0, MidpointRounding.AwayFromZero));
        long hours = span.Ticks / TimeSpan.TicksPerHour;
        return string.Format(CultureInfo.InvariantCulture, "{0:D1} hours {1:D1} minutes", hours, span.Minutes);
    }

    // The menu's statistics action, once the menu has shrunk away: it opens on the rules in force.
    private void OpenStatistics()
    {
        shownStatistics = Math.Max(0, IndexOf(table.StatsKeys));
        OpenFilled(gameStatisticsUI, string.Empty, "#0.00", StatsKeys.All[shownStatistics]);
    }

    /// <summary>The statistics panel's arrows: another rule set's figures, going round; the rules in force stay.</summary>
    private void ShowStatisticsOf(int index)
    {
        int count = StatsKeys.All.Count;
        shownStatistics = ((index % count) + count) % count;
        if (gameStatisticsUI.ActiveInHierarchy)
        {
            FillStatistics(string.Empty, "#0.00", StatsKeys.All[shownStatistics]);
        }
    }

    private static int IndexOf(StatsKeys keys)
    {
        for (int i = 0; i < StatsKeys.All.Count; i++)
        {
            if (StatsKeys.All[i] == keys)
            {
                return i;
            }
        }

        return -1;
    }

    // The labels are found by name among active objects only, so the panel is activated first.
    private void OpenFilled(SceneObject panel, string suffix, string pattern, StatsKeys keys)
    {
        panel.SetActive(true);
        FillStatistics(suffix, pattern, keys);
        Open(panel);
    }

    /// <summary>Fills the rules' name and the five statistics labels of a panel with a rule set's figures; the game-over labels carry the suffix.</summary>
    private void FillStatistics(string suffix, string pattern, StatsKeys keys)
    {
        // The game in progress counts for the rules in force even before the store has it; other rules never played have none.
        int runs = StoredStats.Count(Prefs, keys.Runs, keys == table.StatsKeys ? 1 : 0);
        int won = StoredStats.Count(Prefs, keys.Successful, 0);
        float total = StoredStats.Seconds(Prefs, keys.TotalTime);
        float best = StoredStats.Seconds(Prefs, keys.BestTime);

        // An edited store can hold 0 games, which a restored game never counts up: no games, no share.
        float percent = runs > 0 ? (float)won / (float)runs * 100f : 0f;

        SetLabel("RulesLabel" + suffix, keys.Name);
        SetLabel("RunsLabel" + suffix, runs.ToString(CultureInfo.InvariantCulture));
        SetLabel("SuccessfulLabel" + suffix, won.ToString(CultureInfo.InvariantCulture));
        SetLabel("SuccessfulPercentLabel" + suffix, PercentText(percent, pattern));
        SetLabel("TotalTimeLabel" + suffix, DurationText(total));
        SetLabel("BestTimeLabel" + suffix, DurationText(best));
    }

    private void SetLabel(string name, string text) => Host.Scene.Find(name)!.GetRequiredComponent<UIText>().Text = text;
}

using System;
using System.Globalization;
using Klondike.Config;
using Klondike.Engine.Scenes;
using Klondike.Engine.UI;

namespace Klondike.Screens;

public sealed partial class UserInterface
{
    /// <summary>Announces a won game: the chime, then the game-over panel with the statistics.</summary>
    public void GameOver()
    {
        services.Sounds.Sound("completed");
        OpenFilled(gameOverUI, "GameOver", "#.00");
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

    // The menu's statistics action, once the menu has shrunk away.
    private void OpenStatistics() => OpenFilled(gameStatisticsUI, string.Empty, "#0.00");

    // The labels are found by name among active objects only, so the panel is activated first.
    private void OpenFilled(SceneObject panel, string suffix, string pattern)
    {
        panel.SetActive(true);
        FillStatistics(suffix, pattern);
        StartTask(uiHelpers.DialogOpenCorotine(panel, null));
    }

    /// <summary>Fills the rules' name and the five statistics labels of a panel, those of the rules in force; the game-over labels carry the suffix.</summary>
    private void FillStatistics(string suffix, string pattern)
    {
        StatsKeys keys = table.StatsKeys;
        int runs = StoredStats.Count(Prefs, keys.Runs, 1);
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

using System.Globalization;
using Klondike.Config;
using Klondike.Engine.Hosting;
using Klondike.Engine.UI;
using Klondike.Screens;
using Klondike.Tests.Support;
using Xunit;

namespace Klondike.Tests.Screens;

public class StatisticsTextTests
{
    [Theory]
    [InlineData(0f, "00:00")]
    [InlineData(65.9f, "01:05")]
    [InlineData(3599f, "59:59")]
    [InlineData(6000f, "100:00")]
    public void TimeLabelShowsWholeMinutesAndSeconds(float seconds, string expected)
    {
        InCulture("de-DE", () => Assert.Equal(expected, UserInterface.TimeText(seconds)));
    }

    [Theory]
    [InlineData(0f, "0 hours 0 minutes")]
    [InlineData(59.9996f, "0 hours 1 minutes")]
    [InlineData(3599f, "0 hours 59 minutes")]
    [InlineData(25 * 3600f + 10 * 60f, "25 hours 10 minutes")]
    [InlineData(10 * 3600f + 5 * 60f + 59.4f, "10 hours 5 minutes")]
    [InlineData(1000 * 3600f + 59 * 60f, "1000 hours 59 minutes")]
    public void DurationCountsEveryHourAndDropsLeftoverSeconds(float seconds, string expected)
    {
        InCulture("de-DE", () => Assert.Equal(expected, UserInterface.DurationText(seconds)));
    }

    [Theory]
    [InlineData(3.125f, "#0.00", "3.13%")]
    [InlineData(0.125f, "#.00", ".13%")]
    [InlineData(0f, "#0.00", "0.00%")]
    [InlineData(0f, "#.00", ".00%")]
    public void HalvesRoundAwayFromZero(float percent, string pattern, string expected)
    {
        InCulture("de-DE", () => Assert.Equal(expected, UserInterface.PercentText(percent, pattern)));
    }

    [Theory]
    [InlineData("en-US", 3, 1, "33.33%", "33.33%")]
    [InlineData("de-DE", 3, 1, "33.33%", "33.33%")]
    [InlineData("en-US", 3, 2, "66.67%", "66.67%")]
    [InlineData("de-DE", 1, 1, "100.00%", "100.00%")]
    [InlineData("de-DE", 200, 1, "0.50%", ".50%")]
    [InlineData("en-US", 0, 0, "0.00%", ".00%")]
    [InlineData("de-DE", 0, 2, "0.00%", ".00%")]
    public void BothPanelsShowTheShareWonWithTheirOwnPattern(string culture, int runs, int won, string statistics, string gameOver)
    {
        InCulture(culture, () =>
        {
            using Table table = Table.Start();
            HeadlessHost host = table.Host;

            // Stored after the start has counted its game, so any count reaches the panels as it
            // stands, also the 0 games of an edited file that a restored game never counts up.
            host.Preferences.SetInt(PrefKeys.RUNS, runs);
            host.Preferences.SetInt(PrefKeys.SUCCESSFUL, won);
            host.Preferences.SetFloat(PrefKeys.TOTAL_TIME, 25 * 3600f + 10 * 60f);
            host.Preferences.SetFloat(PrefKeys.BEST_TIME, 59.9996f);

            Ui.ClickAndSettle(host, "ButtonMenu");
            Ui.ClickAndSettle(host, "ButtonStatistics");
            Assert.Equal(runs.ToString(CultureInfo.InvariantCulture), Label(host, "RunsLabel"));
            Assert.Equal(won.ToString(CultureInfo.InvariantCulture), Label(host, "SuccessfulLabel"));
            Assert.Equal(statistics, Label(host, "SuccessfulPercentLabel"));
            Assert.Equal("25 hours 10 minutes", Label(host, "TotalTimeLabel"));
            Assert.Equal("0 hours 1 minutes", Label(host, "BestTimeLabel"));

            Ui.Controller(host).GameOver();
            host.Advance(Ui.SETTLE);
            Assert.Equal(gameOver, Label(host, "SuccessfulPercentLabelGameOver"));
            Assert.Equal(runs.ToString(CultureInfo.InvariantCulture), Label(host, "RunsLabelGameOver"));
            Assert.Equal("25 hours 10 minutes", Label(host, "TotalTimeLabelGameOver"));
            Assert.Equal("0 hours 1 minutes", Label(host, "BestTimeLabelGameOver"));
        });
    }

    [Fact]
    public void StatisticsPanelReadsRunsAsOneWhenNothingIsStoredAndRefreshesOnEveryOpening()
    {
        using Table table = Table.Start();
        HeadlessHost host = table.Host;
        host.Preferences.DeleteKey(PrefKeys.RUNS);

        Ui.ClickAndSettle(host, "ButtonMenu");
        Ui.ClickAndSettle(host, "ButtonStatistics");
        Assert.Equal("1", Label(host, "RunsLabel"));
        Assert.Equal("0.00%", Label(host, "SuccessfulPercentLabel"));

        Ui.ClickAndSettle(host, "ButtonCloseStatistics");
        host.Preferences.SetInt(PrefKeys.RUNS, 4);
        host.Preferences.SetInt(PrefKeys.SUCCESSFUL, 1);
        // The menu laid the deal out, so the table's own seconds of play may come on top.
        host.Preferences.SetFloat(PrefKeys.TOTAL_TIME, 3000f);
        Ui.ClickAndSettle(host, "ButtonMenu");
        Ui.ClickAndSettle(host, "ButtonStatistics");
        Assert.Equal("4", Label(host, "RunsLabel"));
        Assert.Equal("25.00%", Label(host, "SuccessfulPercentLabel"));
        Assert.Equal("0 hours 50 minutes", Label(host, "TotalTimeLabel"));
    }

    private static string Label(HeadlessHost host, string name) => host.Scene.Find(name)!.GetRequiredComponent<UIText>().Text;

    private static void InCulture(string name, System.Action body)
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo(name);
        try
        {
            // The German rows only prove something where the machine really writes a decimal comma.
            Assert.Equal(name == "de-DE" ? "," : ".", CultureInfo.CurrentCulture.NumberFormat.NumberDecimalSeparator);
            body();
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}

using System;
using System.IO;
using System.Linq;
using Klondike.Config;
using Klondike.Tests.Support;
using Xunit;

namespace Klondike.Tests.Ads;

public class AdsPacingTests
{
    // Starts that are multiples of 3 bring the promotion panel, except multiples of 21; every other start from 2 on an interstitial.
    [Theory]
    [InlineData(1, "nothing")]
    [InlineData(2, "interstitial")]
    [InlineData(3, "promo")]
    [InlineData(4, "interstitial")]
    [InlineData(5, "interstitial")]
    [InlineData(6, "promo")]
    [InlineData(7, "interstitial")]
    [InlineData(9, "promo")]
    [InlineData(14, "interstitial")]
    [InlineData(15, "promo")]
    [InlineData(20, "interstitial")]
    [InlineData(21, "interstitial")]
    [InlineData(22, "interstitial")]
    public void EachStartShowsWhatItsCountAsks(int start, string expected)
    {
        using Table table = Table.Start(prefs: p => p.SetInt(PrefKeys.ADS_COUNTER, start - 1));

        Assert.Contains("[ADS Manager] Init(), Counter: " + start + ", freq: 1", table.Log);
        string shown = table.Log.Contains("[i] Show Cross promo") ? "promo" : table.Log.Contains("[ADS Manager] Time") ? "interstitial" : "nothing";
        Assert.Equal(expected, shown);
    }

    [Fact]
    public void CounterCountsEveryTableButANewLayoutAndCarriesOnAfterARestart()
    {
        string data = Path.Combine(Path.GetTempPath(), "klondike-ads-" + System.Guid.NewGuid().ToString("N"));
        try
        {
            using (Table first = Table.Start(dataDirectory: data))
            {
                Assert.Contains("[ADS Manager] Init(), Counter: 1, freq: 1", first.Log);
                first.FinishDeal();

                // A new layout of the game in progress is no start.
                first.Host.FixedScreen.Width = 1000;
                first.Host.Step(3);
                Assert.Single(first.Log, l => l.StartsWith("[ADS Manager] Init()", System.StringComparison.Ordinal));

                // A new game is: the second start shows an interstitial when one is ready.
                first.Host.Preferences.SetInt(PrefKeys.RESTORE_GAME, 0);
                first.Host.LoadScene("GameScene");
                first.Host.Step(2);
                Assert.Contains("[ADS Manager] Init(), Counter: 2, freq: 1", first.Log);
                Assert.Contains("[ADS Manager] Time", first.Log);
                Assert.Single(first.Log, l => l == "[ADS Manager] Start()");
            }

            using Table second = Table.Start(dataDirectory: data);
            Assert.Contains("[ADS Manager] Init(), Counter: 3, freq: 1", second.Log);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    // Two games in one process, even on one thread: each has a manager, a counter and a pacing of its own.
    [Fact]
    public void TwoGamesOnOneThreadEachHaveTheirOwnAdsManager()
    {
        using Table here = Table.Start(prefs: p => p.SetInt(PrefKeys.ADS_COUNTER, 4));
        using Table there = Table.Start();

        Assert.NotNull(here.Services.Ads);
        Assert.NotNull(there.Services.Ads);
        Assert.NotSame(here.Services.Ads, there.Services.Ads);
        Assert.Single(there.Log, l => l == "[ADS Manager] Start()");
        Assert.Contains("[ADS Manager] Init(), Counter: 1, freq: 1", there.Log);
        Assert.Contains("[ADS Manager] Init(), Counter: 5, freq: 1", here.Log);
        Assert.Equal(5, here.Host.Preferences.GetInt(PrefKeys.ADS_COUNTER));
        Assert.Equal(1, there.Host.Preferences.GetInt(PrefKeys.ADS_COUNTER));
        Assert.False(here.Services.Ads!.GameObject.IsDestroyed);
    }

    [Fact]
    public void WithoutAServerTheAdsFailQuietlyAndNothingIsDrawn()
    {
        using Table table = Table.Start(prefs: p => p.SetInt(PrefKeys.ADS_COUNTER, 1), options: new GameOptions { PromoServer = "http://127.0.0.1:9" });
        RealTime.RunUntil(table.Host, () => table.Log.Count(l => l.StartsWith("HandleFailedToReceiveAd event received with message: ", StringComparison.Ordinal)) == 2);

        Assert.Equal(2, table.Log.Count(l => l.StartsWith("HandleFailedToReceiveAd event received with message: ", StringComparison.Ordinal)));
        Assert.Contains("[ADS Manager] Time", table.Log);
        Klondike.Ads.ADSManager ads = table.Services.Ads!;
        Assert.False(ads.interstitial!.IsShowing);
        Assert.False(ads.banner!.IsShowing);
        // No strip along the bottom edge: the banner never reached the screen.
        var host = table.Host;
        Assert.DoesNotContain(host.BuildDrawList().Commands, c => c.Kind == Klondike.Engine.Drawing.DrawKind.Rect
            && c.Size.X >= host.ScreenWidth && c.Size.Y < host.ScreenHeight * 0.2f && c.Center.Y > host.ScreenHeight * 0.8f);
    }
}

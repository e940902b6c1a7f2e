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

    // Tests run side by side, each game on its own thread: a game beside this one has a manager and a pacing of its own.
    [Fact]
    public void AGameOnAnotherThreadHasItsOwnAdsManager()
    {
        using Table here = Table.Start(prefs: p => p.SetInt(PrefKeys.ADS_COUNTER, 4));
        Klondike.Ads.ADSManager manager = Klondike.Ads.ADSManager.GetInstance()!;
        Klondike.Ads.ADSManager? otherManager = null;
        System.Collections.Generic.List<string> otherLog = new();

        OtherThread.Run(() =>
        {
            using Table there = Table.Start();
            otherManager = Klondike.Ads.ADSManager.GetInstance();
            otherLog.AddRange(there.Log);
        });

        Assert.NotNull(otherManager);
        Assert.NotSame(manager, otherManager);
        Assert.Contains("[ADS Manager] Start()", otherLog);
        Assert.Contains("[ADS Manager] Init(), Counter: 1, freq: 1", otherLog);
        Assert.Contains("[ADS Manager] Init(), Counter: 5, freq: 1", here.Log);
        Assert.Same(manager, Klondike.Ads.ADSManager.GetInstance());
        Assert.False(manager.GameObject.IsDestroyed);
    }

    [Fact]
    public void WithoutAServerTheAdsFailQuietlyAndNothingIsDrawn()
    {
        using Table table = Table.Start(prefs: p => p.SetInt(PrefKeys.ADS_COUNTER, 1), options: new GameOptions { PromoServer = "http://127.0.0.1:9" });
        RealTime.RunUntil(table.Host, () => table.Log.Count(l => l.StartsWith("HandleFailedToReceiveAd event received with message: ")) == 2);

        Assert.Equal(2, table.Log.Count(l => l.StartsWith("HandleFailedToReceiveAd event received with message: ")));
        Assert.Contains("[ADS Manager] Time", table.Log);
        Klondike.Ads.ADSManager ads = Klondike.Ads.ADSManager.GetInstance()!;
        Assert.False(ads.interstitial!.IsShowing);
        Assert.False(ads.banner!.IsShowing);
        // No strip along the bottom edge: the banner never reached the screen.
        var host = table.Host;
        Assert.DoesNotContain(host.BuildDrawList().Commands, c => c.Kind == Klondike.Platform.Drawing.DrawKind.Rect
            && c.Size.X >= host.ScreenWidth && c.Size.Y < host.ScreenHeight * 0.2f && c.Center.Y > host.ScreenHeight * 0.8f);
    }
}

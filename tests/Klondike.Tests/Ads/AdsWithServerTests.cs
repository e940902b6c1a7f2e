using System.Linq;
using System.Numerics;
using Klondike.Ads;
using Klondike.Config;
using Klondike.Platform.Drawing;
using Klondike.Platform.Hosting;
using Klondike.Platform.Input;
using Klondike.Tests.Promo;
using Klondike.Tests.Support;
using Xunit;

namespace Klondike.Tests.Ads;

public class AdsWithServerTests : IClassFixture<PromoServerFixture>
{
    private readonly PromoServerFixture real;

    public AdsWithServerTests(PromoServerFixture real)
    {
        this.real = real;
    }

    [Fact]
    public void AnInterstitialShowsOverTheTableAndClosingItLoadsTheNext()
    {
        WithAdsReady(table =>
        {
            HeadlessHost host = table.Host;
            ADSManager ads = table.Services.Ads!;
            Assert.False(ads.banner!.IsShowing);

            // A new game is no start of the game, so it brings no interstitial of its own.
            host.Preferences.SetInt(PrefKeys.RESTORE_GAME, 0);
            host.LoadScene("GameScene");
            host.Step(2);

            Assert.True(ads.banner.IsShowing);
            Assert.False(ads.interstitial!.IsShowing);
            ads.interstitial.Show();
            host.Step();
            Assert.True(ads.interstitial.IsShowing);
            Assert.Contains("HandleAdOpened event received", table.Log);
            Assert.Contains(host.BuildDrawList().Commands, c => c.Kind == DrawKind.Sprite && c.Size.X > host.ScreenWidth * 0.3f && c.Size.Y > host.ScreenHeight * 0.5f);

            // A press on the ad is not a press on the table.
            host.Pointer.Press(new Vector2(host.ScreenWidth * 0.5f, host.ScreenHeight * 0.5f));
            host.Step();
            Assert.True(host.Input.PressOwnedByUi);
            host.Pointer.Release();
            host.Step();

            RectF close = ads.sdk!.Overlay!.CloseRect();
            host.Pointer.Press(new Vector2(close.X + close.Width * 0.5f, close.Y + close.Height * 0.5f));
            host.Pointer.Release();
            host.Step(2);

            Assert.False(ads.interstitial.IsShowing);
            Assert.Contains("HandleAdClosed event received", table.Log);
            Assert.True(RealTime.RunUntil(host, () => table.Log.Count(l => l == "HandleAdLoaded event received") == 3));
            Assert.False(ads.interstitial.IsShowing);
        });
    }

    [Fact]
    public void TheClockStandsStillUnderAnInterstitialAndEscapeClosesItWithoutQuitting()
    {
        WithAdsReady(table =>
        {
            HeadlessHost host = table.Host;
            ADSManager ads = table.Services.Ads!;
            ads.interstitial!.Show();
            host.Step();
            Assert.True(ads.interstitial.IsShowing);

            float clock = table.Scene.time;
            host.Advance(1f);
            Assert.Equal(clock, table.Scene.time);

            host.Pointer.PressKey(Key.Escape);
            host.Step();
            Assert.False(ads.interstitial.IsShowing);
            Assert.False(host.QuitRequested);
            host.Advance(1f);
            Assert.True(table.Scene.time > clock, "the clock did not run once the interstitial was closed");
        });
    }

    /// <summary>
    /// A table against the real server, its ads loaded. The start of a run comes before the ads are
    /// ready, so the tests show the interstitial themselves.
    /// </summary>
    private void WithAdsReady(System.Action<Table> test)
    {
        using Table table = Table.Start(prefs: p => p.SetInt(PrefKeys.ADS_COUNTER, 3), options: new GameOptions { PromoServer = real.Address });
        Assert.True(RealTime.RunUntil(table.Host, () => table.Log.Count(l => l == "HandleAdLoaded event received") == 2));
        test(table);
    }
}

using System.Linq;
using System.Numerics;
using Klondike.Ads;
using Klondike.Config;
using Klondike.Platform;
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
        string previous = Settings.PromoServer;
        Settings.PromoServer = real.Address;
        try
        {
            // The start of the run comes before the ads are ready; a new game is no start and shows none.
            using Table table = Table.Start(prefs: p => p.SetInt(PrefKeys.AdsCounter, 3));
            HeadlessHost host = table.Host;
            Assert.True(RealTime.RunUntil(host, () => table.Log.Count(l => l == "HandleAdLoaded event received") == 2));
            ADSManager ads = ADSManager.GetInstance()!;
            Assert.False(ads.banner!.IsShowing);

            host.Preferences.SetInt(PrefKeys.RestoreGame, 0);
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
        }
        finally
        {
            Settings.PromoServer = previous;
        }
    }
}

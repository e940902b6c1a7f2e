using System.Linq;
using System.Numerics;
using Klondike.Ads;
using Klondike.Config;
using Klondike.Game;
using Klondike.Engine.Drawing;
using Klondike.Engine.Hosting;
using Klondike.Engine.Input;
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

            // The run's first table came before the ads were ready, and its interstitial was let go.
            // A new game is the next start: the fifth, whose interstitial is ready now.
            Assert.False(ads.interstitial!.IsShowing);
            host.Preferences.SetInt(PrefKeys.RESTORE_GAME, 0);
            host.LoadScene("GameScene");
            host.Step(2);

            Assert.Contains("[ADS Manager] Init(), Counter: 5, freq: 1", table.Log);
            Assert.True(ads.banner.IsShowing);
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

            float clock = table.GameTime;
            host.Advance(1f);
            Assert.Equal(clock, table.GameTime);

            host.Pointer.PressKey(Key.Escape);
            host.Step();
            Assert.False(ads.interstitial.IsShowing);
            Assert.False(host.QuitRequested);
            host.Advance(1f);
            Assert.True(table.GameTime > clock, "the clock did not run once the interstitial was closed");
        });
    }

    // The banner takes the bottom of the window: no card of the longest column there can be lies under it.
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(1280, 800)]
    [InlineData(800, 1280)]
    public void WhileABannerIsLoadedTheTableIsLaidOutAboveIt(int width, int height)
    {
        using Table table = Table.Start(width, height, options: new GameOptions { PromoServer = real.Address });
        HeadlessHost host = table.Host;
        GameScene dealt = table.Scene;
        float bare = table.CardSize.Y;
        // The banner's answer is awaited with the clock standing, so the deal is surely still on when it comes.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (table.Services.Ads!.BannerRoom == 0f && waited.Elapsed.TotalSeconds < 15)
        {
            host.RunFrame();
            System.Threading.Thread.Sleep(2);
        }

        Assert.True(table.Services.Ads!.BannerRoom > 0f, "the banner did not load");

        // The banner came during the deal, which goes on: its short columns lie clear of the banner.
        host.Step(3);
        Assert.Same(dealt, table.Scene);
        Assert.True(dealt.DealRunning);

        // Once it is done, the table is laid out anew above the banner.
        Assert.True(host.RunUntil(() => table.Replaced(dealt), 3000));
        table.Lay("c6:-2C,-3C,-4C,-5C,-6C,-7C,KH,QS,JH,10S,9H,8S,7H,6S,5H,4S,3H,2S,AH");
        float banner = table.Services.Ads!.BannerRoom;
        float card = table.CardSize.Y;
        Assert.True(card <= bare);
        foreach (GameScene.Card laid in table.Cards("c6"))
        {
            float bottom = host.ToScreen(laid.prefab!.Position - new Vector3(0f, card * 0.5f, 0f)).Y;
            Assert.True(bottom >= banner, $"{laid} reaches {bottom} px from the bottom, into the banner's {banner} px");
        }

        Assert.True(table.StaysLaidOut(), "the table was laid out again above the banner");

        // The last card takes its double click: the banner does not.
        table.DoubleTap(table.Card("AH").prefab!.Position);
        table.Settle();
        Assert.Equal("f0", table.PileOf("AH"));

        // A new game after it is laid out above the banner from its start, and deals in full.
        host.Preferences.SetInt(PrefKeys.RESTORE_GAME, 0);
        host.LoadScene("GameScene");
        host.Step(2);
        GameScene next = table.Scene;
        Assert.True(next.DealRunning);
        Assert.Equal(card, table.CardSize.Y);
        Assert.True(host.RunUntil(() => !next.DealRunning, 3000));
        Assert.True(table.StaysLaidOut(), "a new game above the banner was laid out again once dealt");
    }

    // A restored game is playable at once, while the promotion panel of its start still loads: the
    // banner's new layout waits for the panel, which belongs to the table and would go with it.
    [Fact]
    public void TheBannersNewLayoutWaitsForThePromotionPanelOfARestoredGame()
    {
        using var folder = new TempFolder();
        using (Table dealt = Table.Start(dataDirectory: folder.Path))
        {
            dealt.FinishDeal();
            dealt.Host.Preferences.SetInt(PrefKeys.ADS_COUNTER, 2);
            dealt.Host.Preferences.Save();
        }

        using Table table = Table.Start(dataDirectory: folder.Path, options: new GameOptions { PromoServer = real.Address });
        HeadlessHost host = table.Host;
        GameScene restored = table.Scene;
        Assert.False(restored.DealRunning);
        ADSManager ads = table.Services.Ads!;
        Assert.True(RealTime.RunUntil(host, () => ads.PromoInView && ads.BannerRoom > 0f), "the panel and the banner did not both come");
        Assert.Same(restored, table.Scene);

        // Once the panel has gone, the table is laid out above the banner.
        host.Pointer.PressKey(Key.Escape);
        host.Step();
        Assert.True(RealTime.RunUntil(host, () => table.Scene != restored && table.Scene.HasStarted));
        Assert.False(ads.PromoUp);

        Assert.True(table.StaysLaidOut(), "the table was laid out again after the banner");
    }

    /// <summary>
    /// A table against the real server, its ads loaded. The start of a run comes before the ads are
    /// ready, so the tests show the interstitial themselves.
    /// </summary>
    private void WithAdsReady(System.Action<Table> test)
    {
        using Table table = Table.Start(prefs: p => p.SetInt(PrefKeys.ADS_COUNTER, 3), options: new GameOptions { PromoServer = real.Address });
        Assert.True(RealTime.RunUntil(table.Host, () => table.Log.Count(l => l == "HandleAdLoaded event received") == 2));

        // The clock runs once the deal is done.
        Assert.True(table.Host.RunUntil(() => !table.Scene.DealRunning, 3000));
        test(table);
    }
}

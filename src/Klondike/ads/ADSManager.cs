using System.Globalization;
using Klondike.Config;
using Klondike.Engine.Scenes;
using Klondike.Promo;
using Klondike.Sdk;

namespace Klondike.Ads;

/// <summary>
/// The ads component of one game, made by its install and kept through every reload: it keeps a
/// banner and an interstitial ready and decides, at the first table of the run, at every new game and
/// every new draw mode, whether an interstitial, the promotion panel or nothing follows.
/// </summary>
public sealed class ADSManager : Component
{
    internal BannerView? banner;
    internal InterstitialAd? interstitial;
    internal Template? promoPrefab;
    internal AdsSdk? sdk;

    /// <summary>The game's options, which say where the ads' creatives come from.</summary>
    internal GameOptions options = new();

    /// <summary>The promotion panel last opened; it belongs to the table scene and goes with it.</summary>
    private CrossPromo? promo;

    /// <summary>Set while the table is reloaded for a new layout of the same game, which is no start.</summary>
    private bool relayout;

    /// <summary>Master switch for ads; the game never turns it off.</summary>
    public bool ads_enabled { get; set; } = true;

    /// <summary>
    /// Screen pixels along the bottom edge that the banner takes once it has loaded, shown or for the
    /// moment hidden behind a panel; 0 while there is none. The table is laid out above them.
    /// </summary>
    public float BannerRoom => ads_enabled && banner is { IsLoaded: true, IsDestroyed: false } && sdk != null ? sdk.BannerStripHeight : 0f;

    /// <summary>Whether the banner is asked to be on screen (it shows once its creative has loaded).</summary>
    public bool BannerShown => banner != null && banner.IsVisible;

    /// <summary>The table is about to be reloaded for a new layout: the next table's start is not counted.</summary>
    internal void NoteRelayout() => relayout = true;

    /// <summary>The table deals a new game, which is always a start, even when it replaces a new layout asked for in the same frame.</summary>
    internal void NoteNewDeal() => relayout = false;

    /// <summary>
    /// The pacing decision of a table start: the first table of the run, a new game or a new draw
    /// mode. A new layout of the game in progress is none. An interstitial that is not ready when
    /// due is not shown.
    /// </summary>
    public void ShowInterstitial()
    {
        if (relayout)
        {
            relayout = false;
            return;
        }

        int c = Host.Preferences.GetInt(PrefKeys.ADS_COUNTER, 0) + 1;
        Host.Preferences.SetInt(PrefKeys.ADS_COUNTER, c);
        Host.Preferences.Save();
        Host.Log.Line("[ADS Manager] Init(), Counter: " + c.ToString(CultureInfo.InvariantCulture) + ", freq: " + Settings.ADS_FREQUENCY.ToString(CultureInfo.InvariantCulture));
        if (c % 3 == 0 && c % Settings.RATE_FREQUENCY != 0)
        {
            ShowPromo();
            return;
        }

        if (c >= 2 && c % Settings.ADS_FREQUENCY == 0)
        {
            Host.Log.Line("[ADS Manager] Time");
            AdmobShowInterstitial();
        }
    }

    /// <summary>Opens the promotion panel unless one is already up.</summary>
    public void ShowPromo()
    {
        Host.Log.Line("[i] Show Cross promo");
        if (Host.Scene.Find(CrossPromo.OBJECT_NAME) != null || promoPrefab == null)
        {
            return;
        }

        SceneObject panel = Host.Scene.Instantiate(promoPrefab, System.Numerics.Vector3.Zero);
        promo = panel.GetComponent<CrossPromo>();
        if (promo != null)
        {
            promo.ads = this;
            promo.Show(Settings.PACKAGE_ID);
        }
    }

    /// <summary>True while an interstitial covers the screen.</summary>
    public bool InterstitialShowing => interstitial != null && interstitial.IsShowing;

    /// <summary>True while the promotion panel lies over the table: from the start of its rise until it is gone.</summary>
    public bool PromoInView => promo != null && !promo.GameObject.IsDestroyed && promo.InView;

    /// <summary>True from the promotion panel's making, while its feed still loads, until it is gone.</summary>
    public bool PromoUp => promo != null && !promo.GameObject.IsDestroyed;

    /// <summary>True while an ad lies over the table.</summary>
    public bool CoversTable => InterstitialShowing || PromoInView;

    /// <summary>Closes a shown interstitial as its own close button does; false when none is shown.</summary>
    internal bool CloseInterstitial()
    {
        if (!InterstitialShowing)
        {
            return false;
        }

        interstitial!.Close();
        return true;
    }

    public void ShowBanner() => AdmobShowBanner();

    public void AdmobShowBanner()
    {
        if (banner != null && ads_enabled)
        {
            banner.Show();
        }
    }

    public void HideBanner() => AdmobHideBanner();

    public void AdmobHideBanner() => banner?.Hide();

    public void AdmobDestroyBanner()
    {
        if (banner != null)
        {
            banner.Destroy();
            banner = null;
        }
    }

    public void Clean() => Host.Log.Line("[ADS Manager] Clean()");

    protected override void Awake()
    {
        Host.Scene.KeepOnLoad(GameObject);
        Host.Log.Line("[ADS Manager] Start()");
        sdk = AdsSdk.Initialize(Host, options.AdCreatives, _ =>
        {
            if (ads_enabled)
            {
                AdmobInitBanner();
                AdmobInitInterstitial();
            }
        });
    }

    private void AdmobInitBanner()
    {
        banner?.Destroy();
        banner = sdk!.CreateBanner(Settings.ADMOB_ANDROID_BANNER_ID);
        AdRequest request = sdk.BuildRequest();
        banner.Events.OnAdLoaded += () => Host.Log.Line("HandleAdLoaded event received");
        banner.Events.OnAdFailedToLoad += message => Host.Log.Line("HandleFailedToReceiveAd event received with message: " + message);
        banner.Events.OnAdOpening += () => Host.Log.Line("HandleAdOpened event received");
        banner.Events.OnAdClosed += () => Host.Log.Line("HandleAdClosed event received");
        banner.Events.OnAdLeavingApplication += () => Host.Log.Line("HandleAdLeavingApplication event received");
        banner.Hide();
        banner.LoadAd(request);
    }

    private void AdmobInitInterstitial()
    {
        interstitial?.Destroy();
        interstitial = sdk!.CreateInterstitial(Settings.ADMOB_ANDROID_INTERSTITIAL_ID);
        interstitial.Events.OnAdLoaded += () => Host.Log.Line("HandleAdLoaded event received");
        interstitial.Events.OnAdFailedToLoad += message => Host.Log.Line("HandleFailedToReceiveAd event received with message: " + message);
        interstitial.Events.OnAdOpening += () => Host.Log.Line("HandleAdOpened event received");
        interstitial.Events.OnAdClosed += () =>
        {
            Host.Log.Line("HandleAdClosed event received");
            AdmobInitInterstitial();
        };
        interstitial.Events.OnAdLeavingApplication += () => Host.Log.Line("HandleAdLeavingApplication event received");
        interstitial.LoadAd(sdk.BuildRequest());
    }

    private void AdmobShowInterstitial()
    {
        if (interstitial != null && ads_enabled)
        {
            interstitial.Show();
        }
    }
}

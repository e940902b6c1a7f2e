using System;
using System.Collections.Generic;
using Klondike.Engine.Drawing;
using Klondike.Engine.Hosting;
using Klondike.Engine.Net;
using Klondike.Engine.Raster;
using Klondike.Engine.Scenes;
using Klondike.Engine.Tasks;

namespace Klondike.Sdk;

/// <summary>
/// Our stand-in for a mobile ads SDK: it fetches each ad unit's creative from the address it was
/// started with, reports the usual events, and draws a banner strip along the bottom and a
/// full-window interstitial. Callbacks arrive on the main loop.
/// </summary>
public sealed class AdsSdk : Component
{
    /// <summary>Creatives are small pictures; anything larger is refused.</summary>
    internal const int MaxCreativeBytes = 4 * 1024 * 1024;

    /// <summary>Widest or tallest creative decoded: the interstitial fills at most 86% of a 4K screen's height.</summary>
    internal const int MaxCreativeSide = 2048;

    private readonly List<BannerView> banners = new();
    private readonly List<InterstitialAd> interstitials = new();
    private IReadOnlyDictionary<string, string> creatives = new Dictionary<string, string>();
    private AdsOverlay? overlay;

    public bool IsReady { get; private set; }

    internal IReadOnlyList<BannerView> Banners => banners;

    internal AdsOverlay? Overlay => overlay;

    /// <summary>Screen pixels the banner strip takes along the bottom edge; 0 before the overlay exists.</summary>
    public float BannerStripHeight => overlay?.BannerRect().Height ?? 0f;

    internal IReadOnlyList<InterstitialAd> Interstitials => interstitials;

    /// <summary>Starts the SDK for this run with the creative address of each ad unit; the callback runs once it is ready, on a later frame.</summary>
    public static AdsSdk Initialize(GameHost host, IReadOnlyDictionary<string, string> creatives, Action<string> onInitComplete)
    {
        SceneObject holder = host.Scene.Create("AdsSdk");
        host.Scene.KeepOnLoad(holder);
        AdsSdk sdk = holder.AddComponent<AdsSdk>();
        sdk.creatives = creatives;
        sdk.StartTask(sdk.Ready(onInitComplete));
        return sdk;
    }

    public AdRequest BuildRequest() => new();

    public BannerView CreateBanner(string adUnitId)
    {
        var banner = new BannerView(this, adUnitId);
        banners.Add(banner);
        return banner;
    }

    public InterstitialAd CreateInterstitial(string adUnitId)
    {
        var interstitial = new InterstitialAd(this, adUnitId);
        interstitials.Add(interstitial);
        return interstitial;
    }

    internal void Forget(BannerView banner) => banners.Remove(banner);

    internal void Forget(InterstitialAd interstitial) => interstitials.Remove(interstitial);

    /// <summary>Fetches an ad unit's creative and reports loaded or failed, unless the ad was destroyed meanwhile.</summary>
    internal void LoadCreative(string adUnitId, AdEvents events, Func<bool> destroyed, Action<Texture> keep)
    {
        StartTask(Fetch(
            creatives.GetValueOrDefault(adUnitId),
            texture =>
            {
                if (!destroyed())
                {
                    keep(texture);
                    events.Loaded();
                }
            },
            message =>
            {
                if (!destroyed())
                {
                    events.FailedToLoad(message);
                }
            }));
    }

    protected override void OnDestroy()
    {
        if (overlay != null)
        {
            overlay.Detach();
            overlay = null;
        }
    }

    private IEnumerator<Wait?> Ready(Action<string> onInitComplete)
    {
        overlay = new AdsOverlay(this);
        yield return Wait.EndOfFrame;
        IsReady = true;
        onInitComplete("ready");
    }

    private IEnumerator<Wait?> Fetch(string? url, Action<Texture> loaded, Action<string> failed)
    {
        if (url == null)
        {
            failed("No creative for this ad unit");
            yield break;
        }

        HttpRequest request = Host.Http.GetPicture(url, MaxCreativeBytes, MaxCreativeSide);
        yield return request.Done;
        if (request.Error != null)
        {
            failed(request.Error);
            yield break;
        }

        Bitmap? picture = request.Picture;
        if (picture == null)
        {
            failed("Creative is not a picture");
            yield break;
        }

        loaded(new Texture(picture));
    }
}

using System;
using System.Collections.Generic;
using Klondike.Platform.Drawing;
using Klondike.Platform.Hosting;
using Klondike.Platform.Net;
using Klondike.Platform.Raster;
using Klondike.Platform.Scenes;
using Klondike.Platform.Tasks;

namespace Klondike.Sdk;

/// <summary>
/// Our stand-in for a mobile ads SDK: it fetches its creatives from the promotion server, reports
/// the usual events, and draws a banner strip along the bottom and a full-window interstitial.
/// Callbacks arrive on the main loop.
/// </summary>
public sealed class AdsSdk : Component
{
    /// <summary>Creatives are small pictures; anything larger is refused.</summary>
    internal const int MaxCreativeBytes = 4 * 1024 * 1024;

    /// <summary>Widest or tallest creative decoded: the interstitial fills at most 86% of a 4K screen's height.</summary>
    internal const int MaxCreativeSide = 2048;

    private readonly List<BannerView> banners = new();
    private readonly List<InterstitialAd> interstitials = new();
    private AdsOverlay? overlay;

    /// <summary>Where the creatives come from: the promotion server's address.</summary>
    public string ServerAddress { get; private set; } = string.Empty;

    public bool IsReady { get; private set; }

    internal IReadOnlyList<BannerView> Banners => banners;

    internal AdsOverlay? Overlay => overlay;

    internal IReadOnlyList<InterstitialAd> Interstitials => interstitials;

    /// <summary>Starts the SDK for this run; the callback runs once it is ready, on a later frame.</summary>
    public static AdsSdk Initialize(GameHost host, string serverAddress, Action<string> onInitComplete)
    {
        SceneObject holder = host.Scene.Create("AdsSdk");
        host.Scene.KeepOnLoad(holder);
        AdsSdk sdk = holder.AddComponent<AdsSdk>();
        sdk.ServerAddress = serverAddress.TrimEnd('/');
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

    /// <summary>Fetches an ad's creative and reports loaded or failed, unless the ad was destroyed meanwhile.</summary>
    internal void LoadCreative(string path, AdEvents events, Func<bool> destroyed, Action<Texture> keep)
    {
        StartTask(Fetch(
            ServerAddress + path,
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

    protected internal override void OnDestroy()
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

    private IEnumerator<Wait?> Fetch(string url, Action<Texture> loaded, Action<string> failed)
    {
        HttpRequest request = HttpRequest.Get(url, MaxCreativeBytes);
        yield return request.Done;
        if (request.Error != null)
        {
            failed(request.Error);
            yield break;
        }

        Bitmap? picture = request.GetPicture(MaxCreativeSide);
        if (picture == null)
        {
            failed("Creative is not a picture");
            yield break;
        }

        loaded(new Texture(picture));
    }
}

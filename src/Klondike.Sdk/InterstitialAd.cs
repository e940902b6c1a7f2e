using Klondike.Engine.Drawing;

namespace Klondike.Sdk;

/// <summary>A full-window ad that the player closes; it can be shown once.</summary>
public sealed class InterstitialAd
{
    private readonly AdsSdk sdk;
    private bool shownOnce;

    internal InterstitialAd(AdsSdk sdk, string adUnitId)
    {
        this.sdk = sdk;
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }

    public AdEvents Events { get; } = new();

    public bool IsLoaded => Creative != null;

    public bool IsShowing { get; private set; }

    public bool IsDestroyed { get; private set; }

    internal Texture? Creative { get; private set; }

    public void LoadAd(AdRequest request) => sdk.LoadCreative(AdUnitId, Events, () => IsDestroyed, texture => Creative = texture);

    /// <summary>Shows the ad when it has loaded; otherwise, or a second time, nothing happens.</summary>
    public void Show()
    {
        if (!IsLoaded || shownOnce || IsDestroyed)
        {
            return;
        }

        shownOnce = true;
        IsShowing = true;
        Events.Opening();
    }

    public void Destroy()
    {
        IsDestroyed = true;
        IsShowing = false;
        Creative = null;
        sdk.Forget(this);
    }

    /// <summary>The player closed the ad.</summary>
    public void Close()
    {
        if (!IsShowing)
        {
            return;
        }

        IsShowing = false;
        Events.Closed();
    }
}

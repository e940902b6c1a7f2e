using Klondike.Engine.Drawing;

namespace Klondike.Sdk;

/// <summary>A screen-wide banner at the bottom edge; hidden until asked to show.</summary>
public sealed class BannerView
{
    private readonly AdsSdk sdk;

    internal BannerView(AdsSdk sdk, string adUnitId)
    {
        this.sdk = sdk;
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }

    public AdEvents Events { get; } = new();

    public bool IsVisible { get; private set; } = true;

    public bool IsLoaded => Creative != null;

    public bool IsDestroyed { get; private set; }

    internal Texture? Creative { get; private set; }

    /// <summary>True when the banner is on screen: loaded, shown and not destroyed.</summary>
    public bool IsShowing => IsVisible && IsLoaded && !IsDestroyed;

    public void Show() => IsVisible = true;

    public void Hide() => IsVisible = false;

    public void LoadAd(AdRequest request) => sdk.LoadCreative(AdUnitId, Events, () => IsDestroyed, texture => Creative = texture);

    public void Destroy()
    {
        IsDestroyed = true;
        Creative = null;
        sdk.Forget(this);
    }

    internal void Press() => Events.Opening();
}

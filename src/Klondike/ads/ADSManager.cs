namespace Klondike.Ads;

/// <summary>The ads manager as the screens see it. The ads come later; until then the banner only remembers its state.</summary>
public sealed class ADSManager
{
    private static readonly ADSManager instance = new();

    /// <summary>Whether the banner was last asked to show.</summary>
    public bool BannerShown { get; private set; }

    public static ADSManager GetInstance() => instance;

    public void ShowBanner() => BannerShown = true;

    public void HideBanner() => BannerShown = false;
}

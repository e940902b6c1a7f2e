using Klondike.Ads;
using Klondike.Config;
using Klondike.Game.Art;
using Klondike.Sdk;

namespace Klondike.Game;

public sealed partial class GameScene
{
    /// <summary>Sheet positions 52 to 64 are the backs.</summary>
    internal const int FaceCount = 52;

    internal const int BackCount = 13;

    /// <summary>The game's services: its sound hub, player and ads manager; handed over by the scene builder.</summary>
    internal GameServices services = null!;

    /// <summary>The game's social SDK.</summary>
    internal SocialSdk social => services.Social;

    /// <summary>Makes back number <paramref name="type"/> the current back; face-down cards show it at once.</summary>
    public void SetCover(int type)
    {
        if (type < 0 || type >= BackCount || type >= cardsCovers.Count)
        {
            return;
        }

        cardCover = cardsCovers[type];
        foreach (Card card in allCards)
        {
            card.spriteClosed = cardCover;
            if (!card.isOpen)
            {
                card.Close();
            }
        }
    }

    protected override void Awake()
    {
        if (social.IsInitialized)
        {
            social.ActivateApp(Log);
        }
        else
        {
            social.Init(() => social.ActivateApp(Log));
        }
    }

    protected override void Start()
    {
        hint1.SetActive(false);
        hint2.SetActive(false);
        shadow.SetActive(false);
        focusRing.SetActive(false);
        landingMark.SetActive(false);

        screenLaunchWidth = Host.ScreenWidth;
        screenLaunchHeight = Host.ScreenHeight;

        cardsSpriteSheet.AddRange(Host.Resources.LoadAll(CardArt.CARDS_PATH));
        if (cardsSpriteSheet.Count != FaceCount + BackCount)
        {
            throw new BrokenCardArtException($"Card art is broken: \"{CardArt.CARDS_PATH}\" holds {cardsSpriteSheet.Count} sprites, not {FaceCount + BackCount}");
        }

        cardsCovers.AddRange(cardsSpriteSheet.GetRange(FaceCount, BackCount));
        cardsSpriteSheet.RemoveRange(FaceCount, BackCount);

        SetCover(Prefs.GetInt(PrefKeys.COVER, 5));

        threecards = Prefs.GetInt(PrefKeys.THREE_CARDS, 1) == 1;

        ReadRules();
        SetupField();
        CreateCards();
        ShowStockPlace();

        // Played time of this table counts from its own start, not from the application's.
        lastDataSaveTime = Host.Time;
        services.Sounds.SoundVolume(Prefs.GetInt(PrefKeys.SOUND, 1));
        services.Ads?.ShowBanner();
        services.Ads?.ShowInterstitial();
    }

    protected override void OnDestroy()
    {
        ADSManager? ads = services.Ads;
        if (ads != null && ads.banner != null)
        {
            ads.HideBanner();
        }
    }
}

using Klondike.Config;
using Klondike.Game.Art;
using Klondike.Platform.Hosting;
using Klondike.Sdk;
using Klondike.Sound;

namespace Klondike.Game;

/// <summary>Puts the game on a host: its art and sound generators and its one scene.</summary>
public static class KlondikeGame
{
    /// <summary>Installs the game with its options; a card sheet painted while the window opened goes to the first table.</summary>
    public static void Install(GameHost host, GameOptions options, PaintedSheet? cardsAhead = null)
    {
        PrefKeys.DeclareRanges(host.Preferences);
        CardArt.Register(host.Resources, cardsAhead);
        SoundSynth.Register(host.Resources);

        // The social SDK lives as long as the host: every table of this run reports to the same one.
        var social = new SocialSdk();
        host.RegisterScene(TableScene.NAME, scene => TableScene.Build(scene, options, social));
    }

    /// <summary>Installs the game, with the default options unless given others, and loads the table before the first frame.</summary>
    public static void Start(GameHost host, GameOptions? options = null)
    {
        Install(host, options ?? new GameOptions());
        host.LoadSceneNow(TableScene.NAME);
    }
}

using Klondike.Config;
using Klondike.Game.Art;
using Klondike.Platform.Hosting;
using Klondike.Sound;

namespace Klondike.Game;

/// <summary>Puts the game on a host: its art and sound generators, its services and its one scene.</summary>
public static class KlondikeGame
{
    /// <summary>
    /// Installs the game with its options; a card sheet painted while the window opened goes to the
    /// first table. The services are this game's alone: its sound hub, player and ads manager.
    /// </summary>
    public static GameServices Install(GameHost host, GameOptions options, PaintedSheet? cardsAhead = null)
    {
        CardArt.Register(host.Resources, cardsAhead);
        SoundSynth.Register(host.Resources);

        var services = new GameServices();
        host.RegisterScene(TableScene.NAME, scene => TableScene.Build(scene, options, services));
        return services;
    }

    /// <summary>Installs the game, with the default options unless given others, and loads the table before the first frame.</summary>
    public static GameServices Start(GameHost host, GameOptions? options = null)
    {
        GameServices services = Install(host, options ?? new GameOptions());
        host.LoadSceneNow(TableScene.NAME);
        return services;
    }
}

using Klondike.Game.Art;
using Klondike.Platform.Hosting;
using Klondike.Sound;

namespace Klondike.Game;

/// <summary>Puts the game on a host: its art and sound generators and its one scene.</summary>
public static class KlondikeGame
{
    public static void Install(GameHost host)
    {
        CardArt.Register(host.Resources);
        SoundSynth.Register(host.Resources);
        host.RegisterScene(TableScene.NAME, TableScene.Build);
    }

    /// <summary>Installs the game and loads the table before the first frame.</summary>
    public static void Start(GameHost host)
    {
        Install(host);
        host.LoadSceneNow(TableScene.NAME);
    }
}

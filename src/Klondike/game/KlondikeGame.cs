using Klondike.Ads;
using Klondike.Config;
using Klondike.Game.Art;
using Klondike.Engine.Audio;
using Klondike.Engine.Hosting;
using Klondike.Engine.Scenes;
using Klondike.Promo;
using Klondike.Sound;

namespace Klondike.Game;

/// <summary>Puts the game on a host: its art and sound generators, its services and its one scene.</summary>
public static class KlondikeGame
{
    /// <summary>
    /// Installs the game with its options; a card sheet painted while the window opened goes to the
    /// first table. The services are this game's alone: its sound hub, sound player and ads manager,
    /// made here once and kept through every reload of the table.
    /// </summary>
    public static GameServices Install(GameHost host, GameOptions options, PaintedSheet? cardsAhead = null)
    {
        PrefKeys.DeclareRanges(host.Preferences);
        CardArt.Register(host.Resources, cardsAhead);
        SoundSynth.Register(host.Resources);

        var services = new GameServices();
        services.Player = SoundPlayer(host, services.Sounds);
        services.Ads = AdsManager(host, options);
        services.Solver = Solver(host, options);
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

    // Each is put together while its object is inactive: it wakes, and starts listening, only once it is whole.
    private static SoundManager SoundPlayer(GameHost host, EventManager sounds)
    {
        SceneObject player = host.Scene.Create("SoundManager");
        player.SetActive(false);
        AudioSource effects = player.AddComponent<AudioSource>();
        AudioSource music = player.AddComponent<AudioSource>();
        SoundManager sound = player.AddComponent<SoundManager>();
        sound.sounds = sounds;
        sound.audioSound = effects;
        sound.audioMusic = music;
        sound.touch = host.Resources.Load<SoundClip>(SoundSynth.TOUCH_PATH);
        sound.drop = host.Resources.Load<SoundClip>(SoundSynth.DROP_PATH);
        sound.completed = host.Resources.Load<SoundClip>(SoundSynth.COMPLETED_PATH);
        player.SetActive(true);
        return sound;
    }

    private static SolverService Solver(GameHost host, GameOptions options)
    {
        SceneObject holder = host.Scene.Create("Solver");
        holder.SetActive(false);
        SolverService solver = holder.AddComponent<SolverService>();
        solver.Limits = options.Solver;
        holder.SetActive(true);
        return solver;
    }

    private static ADSManager AdsManager(GameHost host, GameOptions options)
    {
        SceneObject holder = host.Scene.Create("ADSManager");
        holder.SetActive(false);
        ADSManager manager = holder.AddComponent<ADSManager>();
        manager.promoPrefab = PromoPanel.Create(options);
        manager.options = options;
        holder.SetActive(true);
        return manager;
    }
}

using Klondike.Ads;
using Klondike.Sdk;
using Klondike.Sound;

namespace Klondike.Game;

/// <summary>
/// What one game has once, for as long as it is installed on its host: the sound hub, the sound
/// player, the ads manager and the solver (made by the install, kept through every reload of the
/// table) and the social SDK. Two games never share any of it, whichever thread they run on.
/// </summary>
public sealed class GameServices
{
    private SoundManager? player;
    private ADSManager? ads;
    private SolverService? solver;

    /// <summary>The hub every part of this game raises its sounds on.</summary>
    public EventManager Sounds { get; } = new();

    /// <summary>Every table of this game reports to the same social SDK.</summary>
    public SocialSdk Social { get; } = new();

    /// <summary>The game's sound player, or none once it is gone with its host.</summary>
    public SoundManager? Player
    {
        get => player != null && !player.GameObject.IsDestroyed ? player : null;
        internal set => player = value;
    }

    /// <summary>The game's solver, or none once it is gone with its host.</summary>
    public SolverService? Solver
    {
        get => solver != null && !solver.GameObject.IsDestroyed ? solver : null;
        internal set => solver = value;
    }

    /// <summary>The game's ads manager, or none once it is gone with its host.</summary>
    public ADSManager? Ads
    {
        get => ads != null && !ads.GameObject.IsDestroyed ? ads : null;
        internal set => ads = value;
    }
}

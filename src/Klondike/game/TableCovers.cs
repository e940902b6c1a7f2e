using Klondike.Ads;
using Klondike.Config;

namespace Klondike.Game;

public sealed partial class GameScene
{
    /// <summary>True while something lies over the table: a panel, the pause overlay, an interstitial, the promotion panel.</summary>
    internal bool TableCovered()
    {
        return (userInterface?.CoversTable ?? false) || services.Ads?.CoversTable == true;
    }

    public bool Paused => pause;

    public float GameTime => time;

    /// <summary>Stops the clock and the table's input until <see cref="ResumeGame"/>.</summary>
    public void PauseGame() => pause = true;

    public void ResumeGame() => pause = false;

    /// <summary>Leaves the game: saves the table and its clock, then quits.</summary>
    public void Leave()
    {
        SaveForLeaving();
        Host.Quit();
    }

    /// <summary>The window's close button leaves as Escape on the bare table does, whatever lies over the table.</summary>
    protected override void OnApplicationQuit() => SaveForLeaving();

    /// <summary>A window out of sight may not come back: the played time so far goes to the disk with the store.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            Prefs.Save();
        }
    }

    private void SaveForLeaving()
    {
        if (finish || DealRunning)
        {
            // A won game is over, and a deal still being laid out is no game yet: the next start deals.
            Prefs.SetInt(PrefKeys.RESTORE_GAME, 0);
            Prefs.Save();
        }
        else if (!Host.Tasks.AnyRunningFor(this))
        {
            SaveGame();
        }
        else
        {
            // Cards on the move are in their new piles already but not yet turned: the save after the
            // move would come too late, so the table as saved before it is kept; the played time goes in.
            Prefs.Save();
        }
    }

    // The back key closes the topmost thing over the table; only on the bare table does it leave.
    private void Back()
    {
        ADSManager? ads = services.Ads;
        if (ads != null && ads.CloseInterstitial())
        {
            return;
        }

        // The promotion panel slides itself away on the same key.
        if (ads != null && ads.PromoInView)
        {
            return;
        }

        if (userInterface != null && userInterface.CloseTopmost())
        {
            return;
        }

        Leave();
    }
}

using Klondike.Ads;
using Klondike.Config;

namespace Klondike.Game;

public sealed partial class GameScene
{
    /// <summary>True while something lies over the table: a panel, the pause overlay, an interstitial, the promotion panel.</summary>
    internal bool TableCovered()
    {
        return (userInterface?.CoversTable ?? false) || ADSManager.GetInstance()?.CoversTable == true;
    }

    /// <summary>Leaves the game: saves the table and its clock, then quits.</summary>
    internal void Leave()
    {
        SaveForLeaving();
        Host.Quit();
    }

    /// <summary>The window's close button leaves as Escape on the bare table does, whatever lies over the table.</summary>
    protected override void OnApplicationQuit() => SaveForLeaving();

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
            // Cards on the move are in their new piles already but not yet turned: the save after the
            // move would come too late, so the table as saved before it is kept.
            SaveGame();
        }
    }

    // The back key closes the topmost thing over the table; only on the bare table does it leave.
    private void Back()
    {
        ADSManager? ads = ADSManager.GetInstance();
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

using Klondike.Config;
using Klondike.Game;
using Klondike.Engine.Scenes;
using Klondike.Engine.UI;

namespace Klondike.Screens;

public sealed partial class UserInterface
{
    // The rate button opens the game's own page in the store, and nothing else.
    private static readonly string[] rateSchemes = { "market" };

    /// <summary>The values the scene's buttons pass to <see cref="ButtonsCallback"/>.</summary>
    public enum BUTTONS
    {
        Menu = 100,
        CloseMenu = 101,
        Covers = 102,
        Backgrounds = 103,
        Statistics = 104,
        GameType = 105,
        NewGame = 106,
        RateGame = 107,
        ExitGame = 108,
        CloseStatistics = 109,
        Undo = 110,
        Hint = 111,
        Pause = 112,
        Sound = 113,
        Rules = 114,
        Finish = 115,
        Help = 116,
        CloseHelp = 117,
        StatisticsPrevious = 118,
        StatisticsNext = 119,
        RestartDeal = 120,
        ConfirmDiscard = 121,
        KeepPlaying = 122,
        Questions = 123,
    }

    /// <summary>The actions of the buttons outside the three choosers; every press sounds first.</summary>
    public void ButtonsCallback(int tag)
    {
        services.Sounds.Sound("touch");
        switch ((BUTTONS)tag)
        {
            case BUTTONS.Menu:
                // A cover lies over a table at rest, never over half a deal.
                table.SettleDeal();
                services.Ads?.HideBanner();
                OfferRestart();
                Open(gameMenuUI);
                break;
            case BUTTONS.CloseMenu:
                CloseToTable(gameMenuUI);
                break;
            case BUTTONS.Covers:
                LeaveMenuFor(gameCoversUI);
                break;
            case BUTTONS.Backgrounds:
                // Unlike the two others, this panel pops open again when it is open already.
                Close(gameMenuUI, () =>
                {
                    gameMenuUI.SetActive(false);
                    Open(gameBackgroundsUI);
                });
                break;
            case BUTTONS.Statistics:
                Close(gameMenuUI, OpenStatistics);
                break;
            case BUTTONS.GameType:
                LeaveMenuFor(gameTypeUI);
                break;
            case BUTTONS.Rules:
                LeaveMenuFor(gameRulesUI);
                break;
            case BUTTONS.Finish:
                table.FinishGame();
                break;
            case BUTTONS.Help:
                OpenHelp();
                break;
            case BUTTONS.CloseHelp:
                CloseToTable(gameHelpUI);
                break;
            case BUTTONS.NewGame:
                AskBeforeDiscarding("NEW GAME?", "The game in progress will be lost.", "NEW GAME", DealAnew);
                break;
            case BUTTONS.RestartDeal:
                if (table.CanRestart)
                {
                    AskBeforeDiscarding("RESTART DEAL?", "The same cards are dealt again from the start.", "RESTART", () => table.RestartDeal());
                }

                break;
            case BUTTONS.ConfirmDiscard:
                Discard();
                break;
            case BUTTONS.KeepPlaying:
                KeepPlaying();
                break;
            case BUTTONS.Questions:
                ToggleQuestions();
                break;
            case BUTTONS.RateGame:
                StoreLinks.OpenIfAllowed(Host, Settings.GOOGLEPLAY_RATE_URL, rateSchemes);
                break;
            case BUTTONS.ExitGame:
                table.Leave();
                break;
            case BUTTONS.CloseStatistics:
                CloseToTable(gameStatisticsUI);
                break;
            case BUTTONS.StatisticsPrevious:
                ShowStatisticsOf(shownStatistics - 1);
                break;
            case BUTTONS.StatisticsNext:
                ShowStatisticsOf(shownStatistics + 1);
                break;
            case BUTTONS.Undo:
                table.Undo();
                break;
            case BUTTONS.Hint:
                table.Hint();
                break;
            case BUTTONS.Pause:
                if (table.Paused)
                {
                    Resume();
                }
                else
                {
                    // The played time so far goes to the disk with the store: a pause may be the end of the session.
                    table.SettleDeal();
                    table.PauseGame();
                    gamePauseUI.SetActive(true);
                    Prefs.Save();
                }

                break;
            case BUTTONS.Sound:
                ToggleSound();
                break;
        }
    }

    // The reloaded table finds no game to restore and deals a new one.
    private void DealAnew()
    {
        // Asked for, a new game counts even when the deal it replaces was never saved, and is a new shuffle.
        Prefs.DeleteKey(PrefKeys.DEAL_COUNTED);
        Prefs.DeleteKey(PrefKeys.REPLAY_DEAL);
        Prefs.SetInt(PrefKeys.RESTORE_GAME, 0);
        Prefs.Save();
        Host.LoadScene(TableScene.NAME);
    }

    // A deal whose shuffle is not known cannot be dealt again: its button is greyed and takes no press.
    private void OfferRestart()
    {
        bool offered = table.CanRestart;
        restartButton.GetRequiredComponent<UIButton>().Enabled = offered;
        restartButton.GetRequiredComponent<UIImage>().Color = offered ? Theme.Action : Theme.Quiet;
    }

    // The keys' panel opens from the menu, which gives way to it, or from the bare table with F1.
    private void OpenHelp()
    {
        if (Showing(gameMenuUI))
        {
            LeaveMenuFor(gameHelpUI);
            return;
        }

        services.Ads?.HideBanner();
        Open(gameHelpUI);
    }

    // The menu gives way to a panel it leads to; one already open is not popped again.
    private void LeaveMenuFor(SceneObject panel)
    {
        Close(gameMenuUI, () =>
        {
            gameMenuUI.SetActive(false);
            if (!panel.ActiveInHierarchy)
            {
                Open(panel);
            }
        });
    }

    private void ToggleSound()
    {
        if (Prefs.GetInt(PrefKeys.SOUND, 1) == 1)
        {
            Host.Log.Line("sound disabled");
            Prefs.SetInt(PrefKeys.SOUND, 0);
            Prefs.Save();
            services.Sounds.SoundVolume(0f);
            SoundCaption("SOUND ON");
        }
        else
        {
            Host.Log.Line("sound enabled");
            Prefs.SetInt(PrefKeys.SOUND, 1);
            Prefs.Save();
            services.Sounds.SoundVolume(1f);
            SoundCaption("SOUND OFF");
        }
    }

    // The caption names what a press will do, not the sound's present state.
    private void SoundCaption(string caption) => soundLabel.GetComponentInChildren<UIText>()!.Text = caption;
}

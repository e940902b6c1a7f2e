using System;
using System.Collections.Generic;
using System.Globalization;
using Klondike.Ads;
using Klondike.Config;
using Klondike.Game;
using Klondike.Game.Art;
using Klondike.Platform.Drawing;
using Klondike.Platform.Hosting;
using Klondike.Platform.Input;
using Klondike.Platform.Scenes;
using Klondike.Platform.Storage;
using Klondike.Platform.UI;
using Klondike.Sound;

namespace Klondike.Screens;

/// <summary>
/// The screen controller of the table scene: the running time, every button of the scene, the
/// seven panels (menu, draw mode, card backs, backgrounds, statistics, game over, pause) and the
/// table background.
/// </summary>
public sealed class UserInterface : Component
{
    public const string PAUSE_BUTTON_NAME = "ButtonPause";

    /// <summary>Card backs and backgrounds to choose from, numbered from 0.</summary>
    public const int CHOICES = 12;

    /// <summary>Seconds past the clock's next whole second at which a still table is woken to show it.</summary>
    private const float ClockWakeMargin = 0.002f;

    internal UIHelpers uiHelpers = null!;
    internal GameScene gameScene = null!;
    internal UIText timeLabel = null!;
    private int shownSeconds = -1;
    internal SceneObject gameTypeUI = null!;
    internal SceneObject gameOverUI = null!;
    internal SceneObject gameMenuUI = null!;
    internal SceneObject gameCoversUI = null!;
    internal SceneObject gameBackgroundsUI = null!;
    internal SceneObject gameStatisticsUI = null!;
    internal SceneObject gamePauseUI = null!;
    internal SceneObject soundLabel = null!;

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
    }

    private SceneObject[] dialogs = Array.Empty<SceneObject>();

    /// <summary>Every panel that can cover the table, the topmost first, as the canvas draws them.</summary>
    private SceneObject[] covers = Array.Empty<SceneObject>();

    /// <summary>Panels whose close has begun and not yet ended.</summary>
    private readonly HashSet<SceneObject> closing = new();

    private Preferences Prefs => Host.Preferences;

    /// <summary>Shows the game clock as minutes and seconds.</summary>
    public void UpdateTime(float time)
    {
        // The label shows whole seconds; it is rewritten only when they change, not every frame.
        int seconds = (int)time;

        // A still table is woken when the next second is due; a hair late, so the clock has surely passed it.
        Host.WakeAt(Host.Time + (seconds + 1 - time) + ClockWakeMargin);
        if (seconds == shownSeconds)
        {
            return;
        }

        shownSeconds = seconds;
        timeLabel.Text = TimeText(time);
    }

    /// <summary>Announces a won game: the chime, then the game-over panel with the statistics.</summary>
    public void GameOver()
    {
        EventManager.Sound("completed");
        gameOverUI.SetActive(true);
        FillStatistics("GameOver", "#.00");
        StartTask(uiHelpers.DialogOpenCorotine(gameOverUI, null));
    }

    /// <summary>The actions of the buttons outside the three choosers; every press sounds first.</summary>
    public void ButtonsCallback(int tag)
    {
        EventManager.Sound("touch");
        switch ((BUTTONS)tag)
        {
            case BUTTONS.Menu:
                ADSManager.GetInstance()?.HideBanner();
                Open(gameMenuUI);
                break;
            case BUTTONS.CloseMenu:
                Close(gameMenuUI, () =>
                {
                    ADSManager.GetInstance()?.ShowBanner();
                    gameMenuUI.SetActive(false);
                });
                break;
            case BUTTONS.Covers:
                Close(gameMenuUI, () =>
                {
                    gameMenuUI.SetActive(false);
                    if (!gameCoversUI.ActiveInHierarchy)
                    {
                        Open(gameCoversUI);
                    }
                });
                break;
            case BUTTONS.Backgrounds:
                Close(gameMenuUI, () =>
                {
                    gameMenuUI.SetActive(false);
                    Open(gameBackgroundsUI);
                });
                break;
            case BUTTONS.Statistics:
                Close(gameMenuUI, () =>
                {
                    gameStatisticsUI.SetActive(true);
                    FillStatistics(string.Empty, "#0.00");
                    StartTask(uiHelpers.DialogOpenCorotine(gameStatisticsUI, null));
                });
                break;
            case BUTTONS.GameType:
                Close(gameMenuUI, () =>
                {
                    gameMenuUI.SetActive(false);
                    if (!gameTypeUI.ActiveInHierarchy)
                    {
                        Open(gameTypeUI);
                    }
                });
                break;
            case BUTTONS.NewGame:
                Prefs.SetInt(PrefKeys.RESTORE_GAME, 0);
                Prefs.Save();
                Host.LoadScene(TableScene.NAME);
                break;
            case BUTTONS.RateGame:
                UrlOpening.OpenIfAllowed(Host, Settings.GOOGLEPLAY_RATE_URL, new[] { "market" });
                break;
            case BUTTONS.ExitGame:
                gameScene.Leave();
                break;
            case BUTTONS.CloseStatistics:
                Close(gameStatisticsUI, () =>
                {
                    ADSManager.GetInstance()?.ShowBanner();
                    gameStatisticsUI.SetActive(false);
                });
                break;
            case BUTTONS.Undo:
                gameScene.Undo();
                break;
            case BUTTONS.Hint:
                gameScene.Hint();
                break;
            case BUTTONS.Pause:
                if (gameScene.pause)
                {
                    gameScene.pause = false;
                    gamePauseUI.SetActive(false);
                }
                else
                {
                    gameScene.pause = true;
                    gamePauseUI.SetActive(true);
                }

                break;
            case BUTTONS.Sound:
                ToggleSound();
                break;
        }
    }

    /// <summary>Draw-mode panel: 1 one card, 2 three cards (both deal a new game), 3 close.</summary>
    public void ChooseGameType(int type)
    {
        EventManager.Sound("touch");
        if (type == 1 || type == 2)
        {
            Prefs.SetInt(PrefKeys.THREE_CARDS, type == 2 ? 1 : 0);
            Prefs.SetInt(PrefKeys.RESTORE_GAME, 0);
            Prefs.Save();
            Host.LoadScene(TableScene.NAME);
        }
        else if (type == 3)
        {
            Close(gameTypeUI, () =>
            {
                ADSManager.GetInstance()?.ShowBanner();
                gameTypeUI.SetActive(false);
            });
        }
    }

    /// <summary>Card-back panel: 0 to 11 choose a back at once, 21 closes and brings the banner back, 20 only closes.</summary>
    public void ChooseCover(int type)
    {
        EventManager.Sound("touch");
        if (type >= 0 && type < CHOICES)
        {
            Prefs.SetInt(PrefKeys.COVER, type);
            Prefs.Save();
            gameScene.SetCover(type);
        }
        else if (type == 21 || type == 20)
        {
            bool banner = type == 21;
            Close(gameCoversUI, () =>
            {
                gameCoversUI.SetActive(false);
                if (banner)
                {
                    ADSManager.GetInstance()?.ShowBanner();
                }
            });
        }
    }

    /// <summary>Background panel: 0 to 11 choose a background at once, 21 closes and brings the banner back, 20 only closes.</summary>
    public void ChooseBackground(int type)
    {
        EventManager.Sound("touch");
        if (type >= 0 && type < CHOICES)
        {
            Prefs.SetInt(PrefKeys.BACKGROUND, type);
            Prefs.Save();
            SetBackground(type);
        }
        else if (type == 21 || type == 20)
        {
            bool banner = type == 21;
            Close(gameBackgroundsUI, () =>
            {
                gameBackgroundsUI.SetActive(false);
                if (banner)
                {
                    ADSManager.GetInstance()?.ShowBanner();
                }
            });
        }
    }

    /// <summary>Shows background picture number <paramref name="type"/>; a missing one leaves the image empty.</summary>
    public void SetBackground(int type)
    {
        Sprite? picture = Host.Resources.Load<Sprite>(CardArt.BACKGROUND_PATH + type.ToString(CultureInfo.InvariantCulture));
        UIImage? image = Host.Scene.Find("GameBackground")?.GetComponent<UIImage>();
        if (image != null)
        {
            image.Sprite = picture;
        }

        // The pause overlay is the same felt, with no cards on it.
        UIImage pauseFelt = gamePauseUI.GetRequiredComponent<UIImage>();
        pauseFelt.Sprite = picture;
        pauseFelt.Color = picture == null ? Theme.Backdrop with { A = 255 } : Color.White;
    }

    /// <summary>True while a panel or the pause overlay lies over the table, however it was opened.</summary>
    internal bool CoversTable => TopmostCover() != null;

    /// <summary>
    /// Closes the topmost panel over the table the way its own close does, or ends the pause; false
    /// when nothing covers the table. A panel already closing is left to finish.
    /// </summary>
    internal bool CloseTopmost()
    {
        SceneObject? top = TopmostCover();
        if (top == null)
        {
            return false;
        }

        if (closing.Contains(top))
        {
            return true;
        }

        if (top == gameStatisticsUI)
        {
            ButtonsCallback((int)BUTTONS.CloseStatistics);
        }
        else if (top == gameBackgroundsUI)
        {
            ChooseBackground(21);
        }
        else if (top == gameCoversUI)
        {
            ChooseCover(21);
        }
        else if (top == gameTypeUI)
        {
            ChooseGameType(3);
        }
        else if (top == gameMenuUI)
        {
            ButtonsCallback((int)BUTTONS.CloseMenu);
        }
        else if (top == gameOverUI)
        {
            // The won game's panel has no close button; the key still takes it away, leaving the bar in reach.
            EventManager.Sound("touch");
            Close(gameOverUI, () => gameOverUI.SetActive(false));
        }
        else
        {
            ButtonsCallback((int)BUTTONS.Pause);
        }

        return true;
    }

    /// <summary>"mm:ss" of whole seconds; the minutes are not capped.</summary>
    internal static string TimeText(float time)
    {
        int n = (int)time;
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", n / 60, n % 60);
    }

    /// <summary>Whole hours of the day and whole minutes, after rounding the seconds to milliseconds.</summary>
    internal static string DurationText(float seconds)
    {
        var span = TimeSpan.FromMilliseconds(Math.Round(seconds * 1000.0, MidpointRounding.AwayFromZero));
        return string.Format(CultureInfo.InvariantCulture, "{0:D1} hours {1:D1} minutes", span.Hours, span.Minutes);
    }

    /// <summary>A share in per cent with two decimals, halves rounded away from zero, and the sign.</summary>
    internal static string PercentText(float percent, string pattern)
    {
        // Through decimal: the float's own digits are rounded, the way the text of a float reads.
        decimal value = Math.Round((decimal)percent, 2, MidpointRounding.AwayFromZero);
        return value.ToString(pattern, CultureInfo.InvariantCulture) + "%";
    }

    protected internal override void Start()
    {
        uiHelpers = GameObject.GetRequiredComponent<UIHelpers>();
        gameScene = Host.Scene.Find(TableScene.NAME)!.GetRequiredComponent<GameScene>();
        timeLabel = Host.Scene.Find("TimeLabel")!.GetRequiredComponent<UIText>();

        SoundCaption(Prefs.GetInt(PrefKeys.SOUND, 1) == 1 ? "SOUND OFF" : "SOUND ON");

        gamePauseUI.SetActive(false);
        gameTypeUI.SetActive(false);
        gameOverUI.SetActive(false);
        gameMenuUI.SetActive(false);
        gameCoversUI.SetActive(false);
        gameBackgroundsUI.SetActive(false);
        gameStatisticsUI.SetActive(false);

        SetBackground(Prefs.GetInt(PrefKeys.BACKGROUND, 5));

        dialogs = new[] { gameMenuUI, gameTypeUI, gameCoversUI, gameBackgroundsUI, gameStatisticsUI };
        covers = new[] { gameStatisticsUI, gameBackgroundsUI, gameCoversUI, gameTypeUI, gameMenuUI, gameOverUI, gamePauseUI };
    }

    protected internal override void Update()
    {
        if (Host.Input.RawPointerDown && gameScene.pause && Host.EventSystem.SelectedControl?.Name != PAUSE_BUTTON_NAME)
        {
            gameScene.pause = false;
            gamePauseUI.SetActive(false);
        }

        ReadKeys();
    }

    private void Open(SceneObject panel)
    {
        panel.SetActive(true);
        StartTask(uiHelpers.DialogOpenCorotine(panel, null));
    }

    private void Close(SceneObject panel, Action afterwards)
    {
        closing.Add(panel);
        StartTask(uiHelpers.DialogCloseCorotine(panel, () =>
        {
            closing.Remove(panel);
            afterwards();
        }));
    }

    private void ToggleSound()
    {
        if (Prefs.GetInt(PrefKeys.SOUND, 1) == 1)
        {
            Host.Log.Line("sound disabled");
            Prefs.SetInt(PrefKeys.SOUND, 0);
            Prefs.Save();
            EventManager.SoundVolume(0f);
            SoundCaption("SOUND ON");
        }
        else
        {
            Host.Log.Line("sound enabled");
            Prefs.SetInt(PrefKeys.SOUND, 1);
            Prefs.Save();
            EventManager.SoundVolume(1f);
            SoundCaption("SOUND OFF");
        }
    }

    private void SoundCaption(string caption) => soundLabel.GetComponentInChildren<UIText>()!.Text = caption;

    /// <summary>Fills the five statistics labels of a panel; the game-over labels carry the suffix.</summary>
    private void FillStatistics(string suffix, string pattern)
    {
        int runs = StoredStats.Count(Prefs, PrefKeys.RUNS, 1);
        int won = StoredStats.Count(Prefs, PrefKeys.SUCCESSFUL, 0);
        float total = StoredStats.Seconds(Prefs, PrefKeys.TOTAL_TIME);
        float best = StoredStats.Seconds(Prefs, PrefKeys.BEST_TIME);

        // An edited store can hold 0 games, which a restored game never counts up: no games, no share.
        float percent = runs > 0 ? (float)won / (float)runs * 100f : 0f;

        SetLabel("RunsLabel" + suffix, runs.ToString(CultureInfo.InvariantCulture));
        SetLabel("SuccessfulLabel" + suffix, won.ToString(CultureInfo.InvariantCulture));
        SetLabel("SuccessfulPercentLabel" + suffix, PercentText(percent, pattern));
        SetLabel("TotalTimeLabel" + suffix, DurationText(total));
        SetLabel("BestTimeLabel" + suffix, DurationText(best));
    }

    private void SetLabel(string name, string text) => Host.Scene.Find(name)!.GetRequiredComponent<UIText>().Text = text;

    // Desktop keys press the same buttons: the same sound, the same rules. They wait while a dialog
    // covers the bar, but for M, which closes the menu it opens; and while an ad covers the table.
    private void ReadKeys()
    {
        InputState input = Host.Input;
        if (ADSManager.GetInstance()?.CoversTable == true)
        {
            return;
        }

        if (input.GetKeyDown(Key.M) && TopmostCover() == gameMenuUI)
        {
            if (!closing.Contains(gameMenuUI))
            {
                ButtonsCallback((int)BUTTONS.CloseMenu);
            }

            return;
        }

        if (DialogShowing())
        {
            return;
        }

        if (input.ControlHeld && input.GetKeyDown(Key.Z))
        {
            KeyPress(BUTTONS.Undo);
        }
        else if (input.GetKeyDown(Key.H))
        {
            KeyPress(BUTTONS.Hint);
        }
        else if (input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.P))
        {
            KeyPress(BUTTONS.Pause);
        }
        else if (input.GetKeyDown(Key.F2))
        {
            KeyPress(BUTTONS.NewGame);
        }
        else if (input.GetKeyDown(Key.M))
        {
            KeyPress(BUTTONS.Menu);
        }
    }

    // A press on any bar button but Pause ends a pause first, so the key does too.
    private void KeyPress(BUTTONS button)
    {
        if (button != BUTTONS.Pause && gameScene.pause)
        {
            gameScene.pause = false;
            gamePauseUI.SetActive(false);
        }

        ButtonsCallback((int)button);
    }

    private bool DialogShowing()
    {
        foreach (SceneObject panel in dialogs)
        {
            if (Showing(panel))
            {
                return true;
            }
        }

        return false;
    }

    private SceneObject? TopmostCover()
    {
        foreach (SceneObject panel in covers)
        {
            if (Showing(panel))
            {
                return panel;
            }
        }

        return null;
    }

    // A panel shrunk to nothing (the menu under the statistics) shows nothing and covers nothing.
    private static bool Showing(SceneObject panel) => panel.ActiveInHierarchy && panel.LocalScale.X != 0f;
}

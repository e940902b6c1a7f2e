using Klondike.Config;
using Klondike.Game;
using System.Numerics;
using Klondike.Engine.Drawing;
using Klondike.Engine.Scenes;
using Klondike.Engine.Storage;
using Klondike.Engine.UI;

namespace Klondike.Screens;

// The class, one file a concern:
//   UserInterface.cs   the fields, start-up, the press that ends the pause
//   Buttons.cs         the buttons' values and actions, the sound toggle
//   Choosers.cs        the draw-mode, rules, card-back and background panels and the codes their buttons pass
//   Panels.cs          opening and closing panels, which one lies over the table
//   Keys.cs            the desktop keys
//   TimeLabel.cs       the running time in the bar
//   StatisticsText.cs  the statistics and game-over panels and their texts
//   Question.cs        the question before a game in progress is thrown away, and its setting

/// <summary>
/// The screen controller of the table scene: the running time, every button of the scene, the
/// nine panels (menu, draw mode, rules, card backs, backgrounds, statistics, keys, game over, pause),
/// the question before a game in progress is thrown away, and the table background.
/// </summary>
public sealed partial class UserInterface : Component
{
    public const string PAUSE_BUTTON_NAME = "ButtonPause";

    /// <summary>The word a lost game shows, and the object that shows it.</summary>
    public const string LOST_WORD = "This game can no longer be won: undo, or start a new game";

    public const string LOST_WORD_NAME = "LostWord";

    // The band's height on a tall table, in canvas units.
    internal const float LostBandHeight = 64f;

    /// <summary>The game's services: its sound hub and ads manager; handed over by the scene builder.</summary>
    internal GameServices services = null!;

    internal UIHelpers uiHelpers = null!;
    /// <summary>The table's commands and readable state, the one thing the screens hold of it.</summary>
    internal ITableCommands table = null!;
    internal UIText timeLabel = null!;
    internal SceneObject gameTypeUI = null!;
    internal SceneObject gameRulesUI = null!;
    internal SceneObject finishButton = null!;
    internal SceneObject lostWord = null!;
    internal SceneObject stockNote = null!;
    internal SceneObject gameOverUI = null!;
    internal SceneObject gameMenuUI = null!;
    internal SceneObject gameCoversUI = null!;
    internal SceneObject gameBackgroundsUI = null!;
    internal SceneObject gameStatisticsUI = null!;
    internal SceneObject gameHelpUI = null!;
    internal SceneObject gamePauseUI = null!;
    internal SceneObject soundLabel = null!;
    internal SceneObject restartButton = null!;
    internal SceneObject questionsLabel = null!;
    internal SceneObject questionUI = null!;
    internal UIText questionTitle = null!;
    internal UIText questionText = null!;
    internal UIText confirmCaption = null!;

    private Preferences Prefs => Host.Preferences;

    protected override void Start()
    {
        uiHelpers = GameObject.GetRequiredComponent<UIHelpers>();
        table = Host.Scene.Find(TableScene.NAME)!.GetRequiredComponent<GameScene>();
        timeLabel = Host.Scene.Find("TimeLabel")!.GetRequiredComponent<UIText>();

        SoundCaption(Prefs.GetInt(PrefKeys.SOUND, 1) == 1 ? "SOUND OFF" : "SOUND ON");
        QuestionsCaption();

        gamePauseUI.SetActive(false);
        gameTypeUI.SetActive(false);
        gameRulesUI.SetActive(false);
        finishButton.SetActive(false);
        lostWord.SetActive(false);
        stockNote.SetActive(false);
        gameOverUI.SetActive(false);
        gameMenuUI.SetActive(false);
        gameCoversUI.SetActive(false);
        gameBackgroundsUI.SetActive(false);
        gameStatisticsUI.SetActive(false);
        gameHelpUI.SetActive(false);
        questionUI.SetActive(false);

        SetBackground(Prefs.GetInt(PrefKeys.BACKGROUND, 5));

        dialogs = new[] { gameMenuUI, gameTypeUI, gameRulesUI, gameCoversUI, gameBackgroundsUI, gameStatisticsUI, gameHelpUI, questionUI };
        covers = new[] { questionUI, gameHelpUI, gameStatisticsUI, gameBackgroundsUI, gameCoversUI, gameRulesUI, gameTypeUI, gameMenuUI, gameOverUI, gamePauseUI };
    }

    protected override void Update()
    {
        // A press anywhere ends the pause, but for one on the pause button, whose own action toggles it.
        if (Host.Input.RawPointerDown && table.Paused && Host.EventSystem.SelectedControl?.Name != PAUSE_BUTTON_NAME)
        {
            Resume();
        }

        ReadKeys();

        // Classic play offers to finish once stock and waste are empty and every card lies face up.
        bool offer = table.OffersFinish && !CoversTable;
        if (offer)
        {
            PlaceFinishButton();
        }

        if (finishButton.ActiveSelf != offer)
        {
            finishButton.SetActive(offer);
        }

        ShowStockNote();

        // A game the solver finds lost says so once, quietly, while it stays lost and the table is in view.
        bool lost = table.Lost && !CoversTable;
        if (lost && !Landscape)
        {
            KeepAboveBanner();
        }

        if (lostWord.ActiveSelf != lost)
        {
            lostWord.SetActive(lost);
        }
    }

    private bool Landscape => Host.ScreenWidth >= Host.ScreenHeight;

    // The band at the foot of a tall table lies just above the banner, wherever it stands now.
    private void KeepAboveBanner()
    {
        float room = (services.Ads?.BannerRoom ?? 0f) * CanvasScene.REFERENCE_HEIGHT / System.Math.Max(1, Host.ScreenHeight);
        RectTransform rect = lostWord.GetRequiredComponent<RectTransform>();
        rect.OffsetMin = new Vector2(0f, room);
        rect.OffsetMax = new Vector2(0f, room + LostBandHeight);
    }

    // With the passes counted, the empty stock place says how many recycles are left, under its ring.
    private void ShowStockNote()
    {
        int? left = table.RecyclesLeft;
        if (left is int n)
        {
            (Vector3 low, Vector3 high) = table.StockPlace;
            float height = high.Y - low.Y;
            float inset = (high.X - low.X) * 0.06f;
            PlaceOver(stockNote, new Vector3(low.X + inset, low.Y + height * 0.08f, 0f), new Vector3(high.X - inset, low.Y + height * 0.3f, 0f));
            UIText text = stockNote.GetRequiredComponent<UIText>();
            text.Text = n.ToString(System.Globalization.CultureInfo.InvariantCulture) + " LEFT";
            float pixels = (Host.MainCamera?.PixelsPerUnit ?? 1f) * height;
            text.FontSize = pixels * 0.14f / stockNote.GetRequiredComponent<RectTransform>().Canvas!.ScaleFactor;
        }

        if (stockNote.ActiveSelf != left.HasValue)
        {
            stockNote.SetActive(left.HasValue);
        }
    }

    // In the waste's room, wherever the layout has put it.
    private void PlaceFinishButton()
    {
        (Vector3 low, Vector3 high) = table.FinishPlace;
        PlaceOver(finishButton, low, high);
    }

    /// <summary>Stretches a UI object over a box of the table, given by two world corners.</summary>
    private void PlaceOver(SceneObject node, Vector3 low, Vector3 high)
    {
        if (Host.MainCamera is not Camera camera)
        {
            return;
        }

        var screen = new Vector2(Host.ScreenWidth, Host.ScreenHeight);
        RectTransform rect = node.GetRequiredComponent<RectTransform>();
        rect.AnchorMin = camera.WorldToScreen(low) / screen;
        rect.AnchorMax = camera.WorldToScreen(high) / screen;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
    }

    /// <summary>Ends the pause: the clock runs again and the overlay goes.</summary>
    private void Resume()
    {
        table.ResumeGame();
        gamePauseUI.SetActive(false);
    }
}

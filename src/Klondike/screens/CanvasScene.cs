using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Klondike.Config;
using Klondike.Game;
using Klondike.Game.Art;
using Klondike.Game.Model;
using Klondike.Engine.Drawing;
using Klondike.Engine.Hosting;
using Klondike.Engine.Scenes;
using Klondike.Engine.UI;

namespace Klondike.Screens;

/// <summary>
/// The UI of the table scene, built by code: the table background behind the world, the bar
/// with the clock and buttons above the piles, the pause overlay and the dialogs.
/// </summary>
public static class CanvasScene
{
    public const string NAME = "Canvas";
    public const string BACKGROUND_NAME = "GameBackground";

    /// <summary>The background draws behind the world, whose layer is 0.</summary>
    public const int BACKGROUND_LAYER = -100;

    /// <summary>Canvas units from the bottom to the top of the window.</summary>
    public const float REFERENCE_HEIGHT = 1080f;

    /// <summary>
    /// The bar's share of a wide window's height: the room the table leaves above the piles, of the 10
    /// units the camera shows. The canvas scales with the window's shorter side, so a tall window's bar
    /// is that share of its width, as in a square window.
    /// </summary>
    public const float BAR_SHARE = GameScene.TopMargin / 10f;

    /// <summary>The bar's height in canvas units.</summary>
    private const float BarHeight = REFERENCE_HEIGHT * BAR_SHARE;

    private const float BarButtonHeight = 84f;
    private const float Margin = 24f;

    /// <summary>Builds the UI and gives its screen controller, which the table reports its time and its win to.</summary>
    public static UserInterface Build(Scene scene, GameServices services)
    {
        GameHost host = scene.Host;
        var layout = new ScreenLayout(host.ScreenWidth, host.ScreenHeight, REFERENCE_HEIGHT, Margin);

        SceneObject background = scene.Create(BACKGROUND_NAME);
        background.AddComponent<RectTransform>();
        Canvas backgroundCanvas = background.AddComponent<Canvas>();
        backgroundCanvas.ReferenceHeight = REFERENCE_HEIGHT;
        backgroundCanvas.ScaleWithShortSide = true;
        backgroundCanvas.LayerOrder = BACKGROUND_LAYER;
        background.AddComponent<UIImage>().Crop = true;

        // A tall window's UI is as large as a square window's of its width, not as its height would make it.
        SceneObject root = scene.Create(NAME);
        root.AddComponent<RectTransform>();
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.ReferenceHeight = REFERENCE_HEIGHT;
        canvas.ScaleWithShortSide = true;
        UserInterface ui = root.AddComponent<UserInterface>();
        ui.services = services;
        root.AddComponent<UIHelpers>();

        // The stock place's note lies on the table, under everything else of the UI.
        ui.stockNote = StockNote(scene, root);

        // The pause felt lies under the bar, which keeps its clock and its pause button in view.
        ui.gamePauseUI = PauseOverlay(scene, root, layout);
        TopBar(scene, root, ui, layout);
        ui.gameOverUI = GameOverPanel(scene, root, ui, layout);
        ui.gameMenuUI = MenuPanel(scene, root, ui, layout);
        ui.gameTypeUI = DrawModePanel(scene, root, ui, layout);
        ui.gameRulesUI = RulesPanel(scene, root, ui, layout);
        ui.finishButton = FinishButton(scene, root, ui);
        ui.lostWord = LostWord(scene, root, layout);
        ui.gameCoversUI = Chooser(scene, root, layout, "CoversUI", "CARD BACKS", "CoverChoice", PrefKeys.COVER, CoverPictures(host), ui.ChooseCover);
        ui.gameBackgroundsUI = Chooser(scene, root, layout, "BackgroundsUI", "BACKGROUNDS", "BackgroundChoice", PrefKeys.BACKGROUND, BackgroundPictures(host), ui.ChooseBackground);
        ui.gameStatisticsUI = StatisticsPanel(scene, root, ui, layout);
        ui.gameHelpUI = HelpPanel.Build(scene, root, ui, layout);
        ui.questionUI = QuestionPanel(scene, root, ui, layout);
        return ui;
    }

    private static void TopBar(Scene scene, SceneObject root, UserInterface ui, ScreenLayout layout)
    {
        SceneObject bar = UIParts.Node(scene, "TopBar", root, new Vector2(0f, 1f), Vector2.One, new Vector2(0f, -BarHeight), Vector2.Zero);
        UIParts.Paint(bar, Theme.Bar, catchesPresses: true);

        float textSize = layout.Landscape ? 30f : 26f;
        BarButton(scene, bar, layout, 0, "ButtonMenu", "MENU", textSize, ui, UserInterface.BUTTONS.Menu);
        SceneObject time = BarSlot(scene, bar, layout, 1, "TimeLabel");
        UIParts.Write(time, "00:00", layout.Landscape ? 46f : 32f, Theme.Caption);
        BarButton(scene, bar, layout, 2, "ButtonUndo", "UNDO", textSize, ui, UserInterface.BUTTONS.Undo);
        BarButton(scene, bar, layout, 3, "ButtonHint", "HINT", textSize, ui, UserInterface.BUTTONS.Hint);
        BarButton(scene, bar, layout, 4, UserInterface.PAUSE_BUTTON_NAME, "PAUSE", textSize, ui, UserInterface.BUTTONS.Pause);
    }

    /// <summary>
    /// The tag travels as an int because that is what the callback takes; ButtonsCallback casts it
    /// back to BUTTONS.
    /// </summary>
    private static void BarButton(Scene scene, SceneObject bar, ScreenLayout layout, int slot, string name, string caption, float textSize, UserInterface ui, UserInterface.BUTTONS tag)
    {
        UIParts.CaptionButton(BarSlot(scene, bar, layout, slot, name), caption, textSize, Theme.BarButton, ui.ButtonsCallback, (int)tag);
    }

    // Wide screens keep Menu and the clock on the left and the play buttons on the right;
    // narrow ones share the bar out in five equal cells.
    private static SceneObject BarSlot(Scene scene, SceneObject bar, ScreenLayout layout, int slot, string name)
    {
        float inset = (BarHeight - BarButtonHeight) * 0.5f;
        if (!layout.Landscape)
        {
            const float Gap = 6f;
            return UIParts.Node(scene, name, bar, new Vector2(slot / 5f, 0f), new Vector2((slot + 1) / 5f, 1f), new Vector2(Gap, inset), new Vector2(-Gap, -inset));
        }

        const float Width = 150f;
        const float Spacing = 16f;
        if (slot < 2)
        {
            float x = Margin + slot * (Width + Spacing);
            return UIParts.Node(scene, name, bar, Vector2.Zero, new Vector2(0f, 1f), new Vector2(x, inset), new Vector2(x + Width, -inset));
        }

        float right = Margin + (4 - slot) * (Width + Spacing);
        return UIParts.Node(scene, name, bar, new Vector2(1f, 0f), Vector2.One, new Vector2(-right - Width, inset), new Vector2(-right, -inset));
    }

    private static SceneObject PauseOverlay(Scene scene, SceneObject root, ScreenLayout layout)
    {
        // Bare felt over the whole window, so a paused game cannot be studied with the clock stopped.
        SceneObject pause = UIParts.Fill(scene, "PauseUI", root);
        UIParts.Paint(pause, Color.White).Crop = true;

        // A control of its own: a press on it is never taken for the pause button's.
        UIButton catcher = pause.AddComponent<UIButton>();
        catcher.Transition = false;

        SceneObject below = UIParts.Node(scene, "PausedArea", pause, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(0f, -BarHeight));
        SceneObject card = UIParts.Centered(scene, "PausedBox", below, new Vector2(0.5f, 0.5f), new Vector2(layout.Fit(560f), 260f));
        UIParts.Paint(card, Theme.Backdrop, Theme.BoxRadius);
        SceneObject title = UIParts.Node(scene, "PausedTitle", below, new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0f, -10f), new Vector2(0f, 120f));
        UIParts.Write(title, "PAUSED", 110f, Theme.Caption);
        SceneObject hint = UIParts.Node(scene, "PausedHint", below, new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0f, -80f), new Vector2(0f, -20f));
        UIParts.Write(hint, "Click anywhere to resume", 34f, Theme.Caption);
        return pause;
    }

    private static SceneObject MenuPanel(Scene scene, SceneObject root, UserInterface ui, ScreenLayout layout)
    {
        var items = new (string Name, string Caption, UserInterface.BUTTONS Tag)[]
        {
            ("ButtonNewGame", "NEW GAME", UserInterface.BUTTONS.NewGame),
            ("ButtonRestartDeal", "RESTART DEAL", UserInterface.BUTTONS.RestartDeal),
            ("ButtonGameType", "DRAW MODE", UserInterface.BUTTONS.GameType),
            ("ButtonRules", "RULES", UserInterface.BUTTONS.Rules),
            ("ButtonCovers", "CARD BACKS", UserInterface.BUTTONS.Covers),
            ("ButtonBackgrounds", "BACKGROUNDS", UserInterface.BUTTONS.Backgrounds),
            ("ButtonStatistics", "STATISTICS", UserInterface.BUTTONS.Statistics),
            ("ButtonHelp", "KEYS", UserInterface.BUTTONS.Help),
            ("ButtonSound", "SOUND OFF", UserInterface.BUTTONS.Sound),
            ("ButtonQuestions", "QUESTIONS OFF", UserInterface.BUTTONS.Questions),
            ("ButtonRate", "RATE", UserInterface.BUTTONS.RateGame),
            ("ButtonExit", "EXIT", UserInterface.BUTTONS.ExitGame),
        };

        // Two columns where there is width for them, or where one would not fit the height; one
        // otherwise. Close spans the box, but for an odd button out in two columns, which takes the
        // left of Close's row, so no button stands alone.
        int columns = layout.Landscape || !layout.FitsHeight(RowTop(items.Length) + Theme.RowHeight + Theme.Pad) ? 2 : 1;
        const float ColumnGap = 20f;
        float columnWidth = layout.Landscape ? 320f : 416f;
        float boxWidth = layout.Fit(columns * columnWidth + (columns - 1) * ColumnGap + 2f * Theme.Pad);
        columnWidth = (boxWidth - 2f * Theme.Pad - (columns - 1) * ColumnGap) / columns;
        int rows = items.Length / columns;
        int leftOver = items.Length - rows * columns;
        float boxHeight = RowTop(rows) + Theme.RowHeight + Theme.Pad;

        (SceneObject panel, SceneObject box) = Dialog(scene, root, "MenuUI", "MENU", new Vector2(boxWidth, boxHeight));
        for (int i = 0; i < items.Length; i++)
        {
            float x = Theme.Pad + i % columns * (columnWidth + ColumnGap);
            SceneObject button = UIParts.FromTop(scene, items[i].Name, box, x, RowTop(i / columns), columnWidth, Theme.RowHeight);
            UIParts.CaptionButton(button, items[i].Caption, Theme.ButtonTextSize, Theme.Action, ui.ButtonsCallback, (int)items[i].Tag);
            if (items[i].Tag == UserInterface.BUTTONS.Sound)
            {
                ui.soundLabel = button;
            }
            else if (items[i].Tag == UserInterface.BUTTONS.RestartDeal)
            {
                ui.restartButton = button;
            }
            else if (items[i].Tag == UserInterface.BUTTONS.Questions)
            {
                ui.questionsLabel = button;
            }
        }

        float closeX = Theme.Pad + leftOver * (columnWidth + ColumnGap);
        SceneObject close = UIParts.FromTop(scene, "ButtonCloseMenu", box, closeX, RowTop(rows), boxWidth - Theme.Pad - closeX, Theme.RowHeight);
        UIParts.CaptionButton(close, "CLOSE", Theme.ButtonTextSize, Theme.Quiet, ui.ButtonsCallback, (int)UserInterface.BUTTONS.CloseMenu);
        return panel;
    }

    private static SceneObject DrawModePanel(Scene scene, SceneObject root, UserInterface ui, ScreenLayout layout)
    {
        float boxWidth = layout.Fit(480f);
        float rowWidth = boxWidth - 2f * Theme.Pad;
        (SceneObject panel, SceneObject box) = Dialog(scene, root, "GameTypeUI", "DRAW MODE", new Vector2(boxWidth, RowTop(3) + Theme.Pad));

        // "ThreeCards" 0 is the one-card game, 1 the three-card game.
        MarkedChoices(scene, panel, box, PrefKeys.THREE_CARDS, 1, ui.ChooseGameType, new MarkedChoice[]
        {
            new("ButtonOneCard", "ONE CARD", UserInterface.DRAW_ONE_CARD, 0, Theme.Pad, RowTop(0), rowWidth),
            new("ButtonThreeCards", "THREE CARDS", UserInterface.DRAW_THREE_CARDS, 1, Theme.Pad, RowTop(1), rowWidth),
        });

        SceneObject close = UIParts.FromTop(scene, "ButtonCloseGameType", box, Theme.Pad, RowTop(2), rowWidth, Theme.RowHeight);
        UIParts.CaptionButton(close, "CLOSE", Theme.ButtonTextSize, Theme.Quiet, ui.ChooseGameType, UserInterface.CLOSE_DRAW_MODE);
        return panel;
    }

    // The rules, with the passes of classic play under them; every choice deals a new game.
    private static SceneObject RulesPanel(Scene scene, SceneObject root, UserInterface ui, ScreenLayout layout)
    {
        float boxWidth = layout.Fit(520f);
        float rowWidth = boxWidth - 2f * Theme.Pad;
        (SceneObject panel, SceneObject box) = Dialog(scene, root, "RulesUI", "RULES", new Vector2(boxWidth, RowTop(6) + Theme.Pad));

        MarkedChoices(scene, panel, box, PrefKeys.RULES, (int)RuleSet.EndlessStock, ui.ChooseRules, new MarkedChoice[]
        {
            new("ButtonEndlessStock", "ENDLESS STOCK", UserInterface.RULES_ENDLESS, (int)RuleSet.EndlessStock, Theme.Pad, RowTop(0), rowWidth),
            new("ButtonClassic", "CLASSIC", UserInterface.RULES_CLASSIC, (int)RuleSet.Classic, Theme.Pad, RowTop(1), rowWidth),
        });

        SceneObject caption = UIParts.FromTop(scene, "CaptionPasses", box, Theme.Pad, RowTop(2), rowWidth, Theme.RowHeight);
        UIParts.Write(caption, "Classic: passes through the stock", layout.Landscape ? Theme.RowTextSize : 26f, Theme.Ink);

        // The passes share one row: the unlimited one wide, the two limits narrow.
        const float Gap = 20f;
        float wide = (rowWidth - 2f * Gap) * 0.5f;
        float narrow = (rowWidth - 2f * Gap - wide) * 0.5f;
        // The passes are classic play's: under the endless stock none of them is in force, and none is marked.
        ChoiceMark passes = MarkedChoices(scene, panel, box, PrefKeys.PASSES, ClassicRules.UNLIMITED_PASSES, ui.ChooseRules, new MarkedChoice[]
        {
            new("ButtonPassesUnlimited", "UNLIMITED", UserInterface.PASSES_CHOICE + ClassicRules.UNLIMITED_PASSES, ClassicRules.UNLIMITED_PASSES, Theme.Pad, RowTop(3), wide),
            new("ButtonPassesThree", "3", UserInterface.PASSES_CHOICE + 3, 3, Theme.Pad + wide + Gap, RowTop(3), narrow),
            new("ButtonPassesOne", "1", UserInterface.PASSES_CHOICE + 1, 1, Theme.Pad + wide + Gap + narrow + Gap, RowTop(3), narrow),
        });
        passes.onlyWhen = (PrefKeys.RULES, (int)RuleSet.Classic);

        // Classic play's deals: any shuffle, or only those the solver shows can be won, marked while on under classic play.
        ChoiceMark winnable = MarkedChoices(scene, panel, box, PrefKeys.WINNABLE_ONLY, 0, ui.ChooseRules, new MarkedChoice[]
        {
            new("ButtonWinnableOnly", "WINNABLE DEALS ONLY", UserInterface.WINNABLE_ONLY, 1, Theme.Pad, RowTop(4), rowWidth),
        });
        winnable.onlyWhen = (PrefKeys.RULES, (int)RuleSet.Classic);

        SceneObject close = UIParts.FromTop(scene, "ButtonCloseRules", box, Theme.Pad, RowTop(5), rowWidth, Theme.RowHeight);
        UIParts.CaptionButton(close, "CLOSE", Theme.ButtonTextSize, Theme.Quiet, ui.ChooseRules, UserInterface.CLOSE_RULES);

        return panel;
    }

    /// <summary>
    /// A choice whose options are buttons in rows over marks: the mark behind the option the preference
    /// holds shows, so the panel always marks the current choice.
    /// </summary>
    private static ChoiceMark MarkedChoices(Scene scene, SceneObject panel, SceneObject box, string key, int defaultValue, Action<int> choose, MarkedChoice[] choices)
    {
        var marks = new SceneObject[choices.Length];
        for (int i = 0; i < choices.Length; i++)
        {
            MarkedChoice choice = choices[i];
            marks[i] = UIParts.FromTop(scene, "Mark" + choice.Name, box, choice.X - 6f, choice.Top - 6f, choice.Width + 12f, Theme.RowHeight + 12f);
            UIParts.Paint(marks[i], Theme.Mark, Theme.ButtonRadius + 5f);
            SceneObject button = UIParts.FromTop(scene, choice.Name, box, choice.X, choice.Top, choice.Width, Theme.RowHeight);
            UIParts.CaptionButton(button, choice.Caption, Theme.ButtonTextSize, Theme.Action, choose, choice.Tag);
        }

        ChoiceMark mark = panel.AddComponent<ChoiceMark>();
        mark.key = key;
        mark.defaultValue = defaultValue;
        mark.values = Array.ConvertAll(choices, c => c.Value);
        mark.marks = marks;
        return mark;
    }

    // Written by the controller into the empty stock place while the passes are counted.
    private static SceneObject StockNote(Scene scene, SceneObject root)
    {
        SceneObject note = UIParts.Node(scene, "StockNote", root, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        UIParts.Write(note, string.Empty, Theme.RowTextSize, Theme.Caption with { A = 200 });
        return note;
    }

    // Shown by the controller while the classic table offers to finish, in the waste's room.
    private static SceneObject FinishButton(Scene scene, SceneObject root, UserInterface ui)
    {
        // Created with zero size in the window's lower left corner, so it has to be given a place
        // and size before it can be seen or pressed.
        SceneObject button = UIParts.Node(scene, "ButtonFinish", root, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        UIParts.CaptionButton(button, "FINISH", Theme.ButtonTextSize, Theme.Action, ui.ButtonsCallback, (int)UserInterface.BUTTONS.Finish);
        return button;
    }

    /// <summary>
    /// Shown by the controller while the solver finds that the game can no longer be won: a quiet
    /// line in the middle of the bar where it is wide, else a band at the foot of the table. It takes
    /// no press, so every card under it still plays.
    /// </summary>
    private static SceneObject LostWord(Scene scene, SceneObject root, ScreenLayout layout)
    {
        SceneObject word;
        if (layout.Landscape)
        {
            // Between the clock's slot and the undo button's, as the bar lays its slots out.
            const float Left = Margin + 2f * 150f + 16f + 24f;
            const float Right = Margin + 3f * 150f + 2f * 16f + 24f;
            word = UIParts.Node(scene, UserInterface.LOST_WORD_NAME, root, new Vector2(0f, 1f), Vector2.One, new Vector2(Left, -BarHeight), new Vector2(-Right, 0f));
        }
        else
        {
            word = UIParts.Node(scene, UserInterface.LOST_WORD_NAME, root, Vector2.Zero, new Vector2(1f, 0f), Vector2.Zero, new Vector2(0f, UserInterface.LostBandHeight));
            UIParts.Paint(word, Theme.Backdrop);
        }

        UIParts.Write(word, UserInterface.LOST_WORD, layout.Landscape ? 28f : 26f, Theme.Caption);
        return word;
    }

    private static SceneObject Chooser(Scene scene, SceneObject root, ScreenLayout layout, string name, string title, string choiceName, string key, IReadOnlyList<Sprite?> pictures, Action<int> choose)
    {
        int columns = layout.Landscape ? 6 : 4;
        int rows = UserInterface.CHOICES / columns;
        const float Gap = 22f;
        float boxWidth = layout.Fit(columns * 100f + (columns - 1) * Gap + 2f * Theme.Pad);
        float cellWidth = (boxWidth - 2f * Theme.Pad - (columns - 1) * Gap) / columns;
        float cellHeight = cellWidth * CardArt.CARD_ASPECT;
        float gridBottom = Theme.ContentTop + rows * cellHeight + (rows - 1) * Gap;
        float closeTop = gridBottom + 28f;
        float boxHeight = closeTop + Theme.RowHeight + Theme.Pad;

        (SceneObject panel, SceneObject box) = Dialog(scene, root, name, title, new Vector2(boxWidth, boxHeight));
        var marks = new SceneObject[UserInterface.CHOICES];
        for (int i = 0; i < UserInterface.CHOICES; i++)
        {
            float x = Theme.Pad + i % columns * (cellWidth + Gap);
            float top = Theme.ContentTop + i / columns * (cellHeight + Gap);
            string number = i.ToString(CultureInfo.InvariantCulture);
            marks[i] = UIParts.FromTop(scene, "Mark" + choiceName + number, box, x - 8f, top - 8f, cellWidth + 16f, cellHeight + 16f);
            UIParts.Paint(marks[i], Theme.Mark, 12f);

            SceneObject cell = UIParts.FromTop(scene, choiceName + number, box, x, top, cellWidth, cellHeight);
            UIImage picture = UIParts.Paint(cell, pictures[i] == null ? Theme.Quiet : Color.White);
            picture.Sprite = pictures[i];
            picture.Crop = true;
            UIParts.Press(cell, choose, i);
        }

        SceneObject close = UIParts.FromTop(scene, "ButtonClose" + choiceName, box, Theme.Pad, closeTop, boxWidth - 2f * Theme.Pad, Theme.RowHeight);
        UIParts.CaptionButton(close, "CLOSE", Theme.ButtonTextSize, Theme.Quiet, choose, UserInterface.CLOSE_WITH_BANNER);

        ChoiceMark mark = panel.AddComponent<ChoiceMark>();
        mark.key = key;
        mark.defaultValue = 5;
        mark.marks = marks;
        return panel;
    }

    private static SceneObject StatisticsPanel(Scene scene, SceneObject root, UserInterface ui, ScreenLayout layout)
    {
        float boxWidth = layout.Fit(600f);
        float closeTop = StatisticsRows(scene, null, boxWidth, string.Empty) + 28f;
        (SceneObject panel, SceneObject box) = Dialog(scene, root, "StatisticsUI", "STATISTICS", new Vector2(boxWidth, closeTop + Theme.RowHeight + Theme.Pad));
        StatisticsRows(scene, box, boxWidth, string.Empty, ui);
        SceneObject close = UIParts.FromTop(scene, "ButtonCloseStatistics", box, Theme.Pad, closeTop, boxWidth - 2f * Theme.Pad, Theme.RowHeight);
        UIParts.CaptionButton(close, "CLOSE", Theme.ButtonTextSize, Theme.Quiet, ui.ButtonsCallback, (int)UserInterface.BUTTONS.CloseStatistics);
        return panel;
    }

    // The won game's panel dims the whole window as the others do; it deals again, or opens the menu over itself.
    private static SceneObject GameOverPanel(Scene scene, SceneObject root, UserInterface ui, ScreenLayout layout)
    {
        float boxWidth = layout.Fit(600f);
        float buttonTop = StatisticsRows(scene, null, boxWidth, "GameOver") + 28f;
        (SceneObject panel, SceneObject box) = Dialog(scene, root, "GameOverUI", "YOU WON!", new Vector2(boxWidth, buttonTop + Theme.RowHeight + Theme.Pad));
        StatisticsRows(scene, box, boxWidth, "GameOver");
        const float Gap = 20f;
        float half = (boxWidth - 2f * Theme.Pad - Gap) * 0.5f;
        SceneObject again = UIParts.FromTop(scene, "ButtonGameOverNewGame", box, Theme.Pad, buttonTop, half, Theme.RowHeight);
        UIParts.CaptionButton(again, "NEW GAME", Theme.ButtonTextSize, Theme.Action, ui.ButtonsCallback, (int)UserInterface.BUTTONS.NewGame);
        SceneObject menu = UIParts.FromTop(scene, "ButtonGameOverMenu", box, Theme.Pad + half + Gap, buttonTop, half, Theme.RowHeight);
        UIParts.CaptionButton(menu, "MENU", Theme.ButtonTextSize, Theme.Quiet, ui.ButtonsCallback, (int)UserInterface.BUTTONS.Menu);
        return panel;
    }

    // The one question before a game in progress is thrown away: its title, line and the confirming
    // caption are the controller's to write, for a new game, a restart or another choice of rules.
    private static SceneObject QuestionPanel(Scene scene, SceneObject root, UserInterface ui, ScreenLayout layout)
    {
        float boxWidth = layout.Fit(620f);
        float inner = boxWidth - 2f * Theme.Pad;
        const float TextHeight = 96f;
        float buttonTop = Theme.ContentTop + TextHeight + 24f;
        (SceneObject panel, SceneObject box) = Dialog(scene, root, "QuestionUI", string.Empty, new Vector2(boxWidth, buttonTop + Theme.RowHeight + Theme.Pad));
        ui.questionTitle = box.FindChild("Title")!.GetRequiredComponent<UIText>();
        SceneObject line = UIParts.FromTop(scene, "QuestionText", box, Theme.Pad, Theme.ContentTop - 8f, inner, TextHeight);
        ui.questionText = UIParts.Write(line, string.Empty, layout.Landscape ? Theme.RowTextSize : 28f, Theme.Ink);

        const float Gap = 20f;
        float half = (inner - Gap) * 0.5f;
        SceneObject confirm = UIParts.FromTop(scene, "ButtonConfirmDiscard", box, Theme.Pad, buttonTop, half, Theme.RowHeight);
        UIParts.CaptionButton(confirm, string.Empty, Theme.ButtonTextSize, Theme.Action, ui.ButtonsCallback, (int)UserInterface.BUTTONS.ConfirmDiscard);
        ui.confirmCaption = confirm.GetRequiredComponent<UIText>();
        SceneObject keep = UIParts.FromTop(scene, "ButtonKeepPlaying", box, Theme.Pad + half + Gap, buttonTop, half, Theme.RowHeight);
        UIParts.CaptionButton(keep, "KEEP PLAYING", Theme.ButtonTextSize, Theme.Quiet, ui.ButtonsCallback, (int)UserInterface.BUTTONS.KeepPlaying);
        return panel;
    }

    /// <summary>
    /// The rules' row and the five statistics rows with their named value labels; gives where the rows
    /// end. With no box it only measures. Given the controller, the rules' row has arrows that go
    /// through every rule set's figures, the name between them.
    /// </summary>
    private static float StatisticsRows(Scene scene, SceneObject? box, float boxWidth, string suffix, UserInterface? chooser = null)
    {
        // The won game's panel begins with the time the game took.
        var rows = new List<(string Caption, string Label)>();
        if (suffix == "GameOver")
        {
            rows.Add(("This game", "GameTimeLabel"));
        }

        rows.AddRange(new (string Caption, string Label)[]
        {
            ("Rules", "RulesLabel"),
            ("Games played", "RunsLabel"),
            ("Games won", "SuccessfulLabel"),
            ("Win rate", "SuccessfulPercentLabel"),
            ("Total time", "TotalTimeLabel"),
            ("Best time", "BestTimeLabel"),
        });
        const float RowHeight = 56f;
        if (box != null)
        {
            float inner = boxWidth - 2f * Theme.Pad;
            bool narrow = inner < 560f;
            float textSize = narrow ? 27f : Theme.RowTextSize;
            float captionWidth = inner * (narrow ? 0.36f : 0.4f);
            for (int i = 0; i < rows.Count; i++)
            {
                float top = Theme.ContentTop + i * RowHeight;
                if (i > 0)
                {
                    SceneObject rule = UIParts.FromTop(scene, "Rule", box, Theme.Pad, top - 1f, inner, 2f);
                    UIParts.Paint(rule, Theme.Ink with { A = 36 });
                }

                if (rows[i].Label == "RulesLabel" && chooser != null)
                {
                    RulesChooserRow(scene, box, inner, top, RowHeight, textSize, chooser);
                    continue;
                }

                SceneObject caption = UIParts.FromTop(scene, "Caption" + rows[i].Label + suffix, box, Theme.Pad, top, captionWidth, RowHeight);
                UIParts.Write(caption, rows[i].Caption, textSize, Theme.Ink, TextAlign.Left);
                SceneObject value = UIParts.FromTop(scene, rows[i].Label + suffix, box, Theme.Pad + captionWidth, top, inner - captionWidth, RowHeight);
                UIParts.Write(value, string.Empty, textSize, Theme.Title, TextAlign.Right);
            }
        }

        return Theme.ContentTop + rows.Count * RowHeight;
    }

    // The rules' name between two arrows that go back and on through the rule sets' figures.
    private static void RulesChooserRow(Scene scene, SceneObject box, float inner, float top, float rowHeight, float textSize, UserInterface ui)
    {
        const float ArrowWidth = 72f;
        const float ArrowHeight = 48f;
        float arrowTop = top + (rowHeight - ArrowHeight) * 0.5f;
        SceneObject previous = UIParts.FromTop(scene, "ButtonStatisticsPrevious", box, Theme.Pad, arrowTop, ArrowWidth, ArrowHeight);
        UIParts.CaptionButton(previous, "<", Theme.ButtonTextSize, Theme.Quiet, ui.ButtonsCallback, (int)UserInterface.BUTTONS.StatisticsPrevious);
        SceneObject next = UIParts.FromTop(scene, "ButtonStatisticsNext", box, Theme.Pad + inner - ArrowWidth, arrowTop, ArrowWidth, ArrowHeight);
        UIParts.CaptionButton(next, ">", Theme.ButtonTextSize, Theme.Quiet, ui.ButtonsCallback, (int)UserInterface.BUTTONS.StatisticsNext);
        SceneObject name = UIParts.FromTop(scene, "RulesLabel", box, Theme.Pad + ArrowWidth, top, inner - 2f * ArrowWidth, rowHeight);
        UIParts.Write(name, string.Empty, textSize, Theme.Title);
    }

    /// <summary>A dialog: a dimmed backdrop that keeps presses from the table, and a rounded box with a title in its middle.</summary>
    internal static (SceneObject Panel, SceneObject Box) Dialog(Scene scene, SceneObject root, string name, string title, Vector2 size)
    {
        SceneObject panel = UIParts.Fill(scene, name, root);
        UIParts.Paint(panel, Theme.Backdrop, catchesPresses: true);
        SceneObject box = UIParts.Centered(scene, "Box", panel, new Vector2(0.5f, 0.5f), size);
        UIParts.Paint(box, Theme.Box, Theme.BoxRadius, catchesPresses: true);
        // The heading keeps clear of the rounded corners.
        SceneObject heading = UIParts.FromTop(scene, "Title", box, 84f, 26f, size.X - 168f, 66f);
        UIParts.Write(heading, title, Theme.TitleSize, Theme.Title);
        return (panel, box);
    }

    /// <summary>
    /// Rows count from zero. Passing the number of rows already used gives the top of the next one,
    /// which is how callers place Close and work out heights.
    /// </summary>
    private static float RowTop(int row) => Theme.ContentTop + row * (Theme.RowHeight + Theme.RowGap);

    private static Sprite?[] CoverPictures(GameHost host)
    {
        IReadOnlyList<Sprite> sheet = host.Resources.LoadAll(CardArt.CARDS_PATH);
        var pictures = new Sprite?[UserInterface.CHOICES];
        for (int i = 0; i < pictures.Length; i++)
        {
            // The sheet holds the card faces first and the backs after them, so choice 0 is the
            // picture at FaceCount. A sheet that ends early gives null for the remaining choices
            // instead of failing.
            int index = GameScene.FaceCount + i;
            pictures[i] = index < sheet.Count ? sheet[index] : null;
        }

        return pictures;
    }

    private static Sprite?[] BackgroundPictures(GameHost host)
    {
        var pictures = new Sprite?[UserInterface.CHOICES];
        for (int i = 0; i < pictures.Length; i++)
        {
            // Backgrounds are separate resources numbered from 0, so choice 3 loads the path
            // ending in "3".
            pictures[i] = host.Resources.Load<Sprite>(CardArt.BACKGROUND_PATH + i.ToString(CultureInfo.InvariantCulture));
        }

        return pictures;
    }
}

using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Klondike.Config;
using Klondike.Game;
using Klondike.Game.Art;
using Klondike.Engine.Drawing;
using Klondike.Engine.Hosting;
using Klondike.Engine.Input;
using Klondike.Engine.Scenes;
using Klondike.Engine.UI;
using Klondike.Screens;
using Klondike.Tests.Support;
using Xunit;

namespace Klondike.Tests.Screens;

public class ScreenControllerTests
{
    [Fact]
    public void FirstStartHidesEveryPanelAndShowsTheStoredChoices()
    {
        using Table table = Table.Start();
        HeadlessHost host = table.Host;
        UserInterface ui = Ui.Controller(host);

        Assert.Equal("SOUND OFF", ui.soundLabel.GetRequiredComponent<UIText>().Text);
        Assert.Equal("Background5", host.Scene.Find("GameBackground")!.GetRequiredComponent<UIImage>().Sprite?.Name);
        Assert.Equal("00:00", host.Scene.Find("TimeLabel")!.GetRequiredComponent<UIText>().Text);
        Assert.All(Panels(ui), p => Assert.False(p.ActiveSelf, p.Name));
    }

    [Fact]
    public void MenuHidesTheBannerAndPopsTheMenuOpen()
    {
        using Table table = Table.Start();
        HeadlessHost host = table.Host;
        table.Services.Ads!.ShowBanner();

        Ui.Click(host, "ButtonMenu");
        SceneObject menu = Ui.Controller(host).gameMenuUI;
        Assert.False(table.Services.Ads!.BannerShown);
        Assert.True(menu.ActiveSelf);
        Assert.True(menu.LocalScale.X < 1.15f);

        host.Advance(Ui.SETTLE);
        Assert.Equal(Vector3.One, menu.LocalScale);

        Ui.ClickAndSettle(host, "ButtonCloseMenu");
        Assert.False(menu.ActiveSelf);
        Assert.True(table.Services.Ads!.BannerShown);
    }

    [Theory]
    [InlineData(UserInterface.BUTTONS.Covers, false)]
    [InlineData(UserInterface.BUTTONS.GameType, false)]
    [InlineData(UserInterface.BUTTONS.Backgrounds, true)]
    public void ChooserAlreadyOpenIsLeftAloneExceptBackgroundsWhichPopsAgain(UserInterface.BUTTONS button, bool popsAgain)
    {
        using Table table = Table.Start();
        HeadlessHost host = table.Host;
        UserInterface ui = Ui.Controller(host);
        SceneObject target = button switch
        {
            UserInterface.BUTTONS.Covers => ui.gameCoversUI,
            UserInterface.BUTTONS.GameType => ui.gameTypeUI,
            _ => ui.gameBackgroundsUI,
        };
        target.SetActive(true);
        Ui.ClickAndSettle(host, "ButtonMenu");

        ui.ButtonsCallback((int)button);
        var scales = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            host.Step();
            scales.Add(target.LocalScale.X);
        }

        Assert.False(ui.gameMenuUI.ActiveSelf);
        Assert.True(target.ActiveSelf);
        Assert.Equal(1f, scales[^1]);
        Assert.Equal(popsAgain, scales.Any(s => s != 1f));
    }

    [Theory]
    [InlineData(null, "ButtonNewGame", 1)]
    [InlineData("ButtonGameType", "ButtonOneCard", 0)]
    [InlineData("ButtonGameType", "ButtonThreeCards", 1)]
    public void NewGameAndDrawModeClearTheSavedGameAndReloadTheTable(string? chooser, string button, int threeCards)
    {
        using Table table = Table.Start();
        HeadlessHost host = table.Host;
        GameScene before = table.Scene;
        Ui.ClickAndSettle(host, "ButtonMenu");
        if (chooser != null)
        {
            Ui.ClickAndSettle(host, chooser);
        }

        Assert.Equal(1, host.Preferences.GetInt(PrefKeys.RESTORE_GAME, -1));
        host.Pointer.Press(Ui.CenterOf(host, button));
        host.Step();
        host.Pointer.Release();
        host.Step();

        // The click reloads at the end of its frame; the new table has not started yet.
        Assert.Equal(0, host.Preferences.GetInt(PrefKeys.RESTORE_GAME, -1));
        Assert.NotSame(before, table.Scene);
        Assert.Equal(threeCards, host.Preferences.GetInt(PrefKeys.THREE_CARDS, 1));
        host.Step();
        Assert.Equal(1, host.Preferences.GetInt(PrefKeys.RESTORE_GAME, -1));

        // The new game turns one card or three.
        table.FinishDeal();
        table.TapStock();
        table.Settle();
        Assert.Equal(threeCards == 1 ? 3 : 1, table.Cards("s").Count(c => c.isOpen));
    }

    [Fact]
    public void CardBackChoiceTurnsEveryFaceDownCardAndKeepsThePanelOpen()
    {
        using Table table = Table.Start();
        HeadlessHost host = table.Host;
        table.FinishDeal();
        Ui.ClickAndSettle(host, "ButtonMenu");
        Ui.ClickAndSettle(host, "ButtonCovers");

        Ui.ClickAndSettle(host, "CoverChoice3");

        Sprite back = host.Resources.LoadAll(CardArt.CARDS_PATH)[GameScene.FaceCount + 3];
        Assert.Contains(table.AllCards(), c => !c.isOpen);
        Assert.All(table.AllCards().Where(c => !c.isOpen), c => Assert.Same(back, c.Renderer!.Sprite));
        Assert.Equal(3, host.Preferences.GetInt(PrefKeys.COVER, -1));
        Assert.True(Ui.Controller(host).gameCoversUI.ActiveSelf);
        Assert.NotNull(host.Scene.Find("MarkCoverChoice3"));
        Assert.Null(host.Scene.Find("MarkCoverChoice5"));
    }

    [Theory]
    [InlineData(UserInterface.CLOSE_WITH_BANNER, true)]
    [InlineData(UserInterface.CLOSE_WITHOUT_BANNER, false)]
    public void BackgroundChoiceShowsAtOnceAndTheTwoClosesDifferOnlyInTheBanner(int close, bool bannerAfter)
    {
        using Table table = Table.Start();
        HeadlessHost host = table.Host;
        Ui.ClickAndSettle(host, "ButtonMenu");
        Ui.ClickAndSettle(host, "ButtonBackgrounds");
        Ui.ClickAndSettle(host, "BackgroundChoice8");
        Assert.Equal("Background8", host.Scene.Find("GameBackground")!.GetRequiredComponent<UIImage>().Sprite?.Name);
        Assert.Equal(8, host.Preferences.GetInt(PrefKeys.BACKGROUND, -1));

        // The panel's own button is CLOSE; the value that keeps the banner hidden is still taken from a caller.
        if (close == UserInterface.CLOSE_WITH_BANNER)
        {
            Ui.ClickAndSettle(host, "ButtonCloseBackgroundChoice");
        }
        else
        {
            Ui.Controller(host).ChooseBackground(close);
            host.Advance(Ui.SETTLE);
        }

        Assert.False(Ui.Controller(host).gameBackgroundsUI.ActiveSelf);
        Assert.Equal(bannerAfter, table.Services.Ads!.BannerShown);
    }

    [Fact]
    public void WhilePausedAPressResumesUnlessItIsOnThePauseButton()
    {
        using Table table = Table.Start();
        HeadlessHost host = table.Host;
        UserInterface ui = Ui.Controller(host);
        Vector2 pauseButton = Ui.CenterOf(host, "ButtonPause");

        Ui.Click(host, "ButtonPause");
        Assert.True(table.Commands.Paused);
        Assert.True(ui.gamePauseUI.ActiveSelf);
        Assert.Null(host.EventSystem.SelectedControl);

        // The click let the selection go, so the next press resumes, even one on the bar beside the buttons.
        Vector2 bar = Ui.CenterOf(host, "TopBar");
        Ui.Tap(host, bar with { X = (Ui.Rect(host, "TimeLabel").ScreenRect.Right + Ui.Rect(host, "ButtonUndo").ScreenRect.X) / 2f });
        Assert.False(table.Commands.Paused);
        Assert.False(ui.gamePauseUI.ActiveSelf);

        // A press on the overlay resumes too; it is the UI's, never the table's.
        Ui.Click(host, "ButtonPause");
        Ui.Tap(host, new Vector2(host.ScreenWidth / 2f, host.ScreenHeight / 3f));
        Assert.False(table.Commands.Paused);
        Assert.False(ui.gamePauseUI.ActiveSelf);

        // Pressing the pause button while paused: it holds the selection while pressed, so only its action, on release, ends the pause.
        Ui.Click(host, "ButtonPause");
        host.Pointer.Press(pauseButton);
        host.Step();
        Assert.True(table.Commands.Paused);
        Assert.Equal("ButtonPause", host.EventSystem.SelectedControl?.Name);
        host.Pointer.Release();
        host.Step();
        Assert.False(table.Commands.Paused);
        Assert.Null(host.EventSystem.SelectedControl);
    }

    [Fact]
    public void PauseHidesEveryCardUnderBareFeltWithOnlyTheWordPAUSEDOnIt()
    {
        using Table table = Table.Start();
        HeadlessHost host = table.Host;
        table.FinishDeal();
        Ui.Click(host, "ButtonPause");

        List<DrawCommand> drawn = host.BuildDrawList().Commands.ToList();
        Texture cards = host.Resources.LoadAll(CardArt.CARDS_PATH)[0].Texture;
        Texture felt = host.Resources.Load<Sprite>(CardArt.BACKGROUND_PATH + "5")!.Texture;
        int lastCard = drawn.FindLastIndex(c => c.Texture == cards);
        int cover = drawn.FindLastIndex(c => c.Texture == felt && c.Tint.A == 255);
        Assert.True(lastCard >= 0 && cover > lastCard, "no opaque felt is drawn over the cards");
        RectF over = RectOf(drawn[cover]);
        Assert.All(drawn.Take(lastCard + 1).Where(c => c.Texture == cards), c => Assert.True(Covers(over, RectOf(c)), "a card shows beside the pause felt"));
        Assert.Contains(drawn.Skip(cover), c => c.Text == "PAUSED");
    }

    [Fact]
    public void AButtonHoldsTheSelectionOnlyFromItsPressToItsRelease()
    {
        using Table table = Table.Start();
        HeadlessHost host = table.Host;
        SceneObject probeObject = host.Scene.Create("Probe");
        Probe probe = probeObject.AddComponent<Probe>();
        host.Step();

        host.Pointer.Press(Ui.CenterOf(host, "ButtonHint"));
        host.Step(5);
        Assert.All(probe.Seen.TakeLast(5), s => Assert.Equal(("ButtonHint", false), s));

        // The click runs after the updates of its frame, which still see the button held; then it lets go.
        host.Pointer.Release();
        host.Step();
        Assert.Equal("ButtonHint", probe.Seen[^1].Selected);
        Assert.Null(host.EventSystem.SelectedControl);
        host.Step(20);
        Assert.All(probe.Seen.TakeLast(20), s => Assert.Null(s.Selected));

        // The next press on the table is the table's in its own frame.
        host.Pointer.Press(new Vector2(host.ScreenWidth / 2f, 10f));
        host.Step();
        Assert.Equal((null, true), probe.Seen[^1]);
    }

    [Fact]
    public void OnePressSoundsOnceAfterManyReloads()
    {
        using Table table = Table.Start();
        HeadlessHost host = table.Host;
        Klondike.Sound.SoundManager? first = table.Services.Player;
        for (int i = 0; i < 6; i++)
        {
            Ui.ClickAndSettle(host, "ButtonMenu");
            Ui.Click(host, "ButtonNewGame");
            host.Step();
        }

        Assert.Single(host.Scene.FindComponents<Klondike.Sound.SoundManager>());
        Assert.Same(first, table.Services.Player);
        int before = Ui.Played(host, "touch");
        Ui.Click(host, "ButtonUndo");
        Assert.Equal(before + 1, Ui.Played(host, "touch"));
    }

    [Fact]
    public void SoundButtonTogglesPreferenceVolumeAndCaptionAfterItsOwnTouch()
    {
        using Table table = Table.Start();
        HeadlessHost host = table.Host;
        Ui.ClickAndSettle(host, "ButtonMenu");
        host.Speaker.Played.Clear();
        int saves = host.Preferences.SaveCount;

        Ui.Click(host, "ButtonSound");
        Assert.Equal(0, host.Preferences.GetInt(PrefKeys.SOUND, 1));
        Assert.Equal("SOUND ON", host.Scene.Find("ButtonSound")!.GetRequiredComponent<UIText>().Text);
        Ui.Click(host, "ButtonSound");
        Assert.Equal(1, host.Preferences.GetInt(PrefKeys.SOUND, 0));
        Assert.Equal("SOUND OFF", host.Scene.Find("ButtonSound")!.GetRequiredComponent<UIText>().Text);
        Ui.Click(host, "ButtonRate");

        Assert.Equal(new[] { 1f, 0f, 1f }, host.Speaker.Played.Select(p => p.Volume));
        Assert.Equal(saves + 2, host.Preferences.SaveCount);
        Assert.Equal(new[] { "sound disabled", "sound enabled" }, host.Log.Lines.Where(l => l.StartsWith("sound ", StringComparison.Ordinal)));
        Assert.Equal(new[] { Settings.GOOGLEPLAY_RATE_URL }, host.OpenedUrls.Opened);
        Assert.True(Ui.Controller(host).gameMenuUI.ActiveSelf);
    }

    [Fact]
    public void PanelShrunkToNothingShowsNothingAndTakesNoPress()
    {
        using Table table = Table.Start();
        HeadlessHost host = table.Host;
        UserInterface ui = Ui.Controller(host);
        Ui.ClickAndSettle(host, "ButtonMenu");
        Ui.ClickAndSettle(host, "ButtonStatistics");
        Ui.ClickAndSettle(host, "ButtonCloseStatistics");

        // Statistics leaves the menu active at scale 0, every part of it shrunk onto its centre.
        Assert.True(ui.gameMenuUI.ActiveSelf);
        Assert.Equal(0f, ui.gameMenuUI.LocalScale.X);
        Assert.DoesNotContain(host.BuildDrawList().Commands, c => c.Text == "NEW GAME");

        host.Speaker.Played.Clear();
        Ui.Tap(host, Ui.Rect(host, "ButtonNewGame").ScreenCenter);
        Assert.Null(host.EventSystem.SelectedControl);
        Assert.Empty(host.Speaker.Played);
        Assert.False(host.Input.PressOwnedByUi);
    }

    [Theory]
    [InlineData(Key.P, false, "pause")]
    [InlineData(Key.Space, false, "pause")]
    [InlineData(Key.M, false, "menu")]
    [InlineData(Key.F2, false, "new game")]
    [InlineData(Key.Z, true, "touch only")]
    [InlineData(Key.H, false, "touch only")]
    [InlineData(Key.Z, false, "nothing")]
    public void KeysPressTheSameButtons(Key key, bool control, string effect)
    {
        using Table table = Table.Start();
        HeadlessHost host = table.Host;
        GameScene before = table.Scene;
        UserInterface ui = Ui.Controller(host);
        host.Speaker.Played.Clear();

        host.Pointer.ControlHeld = control;
        host.Pointer.PressKey(key);
        host.Step();
        host.Pointer.ControlHeld = false;

        Assert.Equal(effect == "nothing" ? 0 : 1, Ui.Played(host, "touch"));
        Assert.Equal(effect == "pause", before.Paused);
        Assert.Equal(effect == "pause", ui.gamePauseUI.ActiveSelf);
        Assert.Equal(effect == "menu", ui.gameMenuUI.ActiveSelf);
        Assert.Equal(effect == "new game", !ReferenceEquals(before, table.Scene));
    }

    [Fact]
    public void KeysWaitWhileADialogCoversTheBar()
    {
        using Table table = Table.Start();
        HeadlessHost host = table.Host;
        Ui.ClickAndSettle(host, "ButtonMenu");
        host.Speaker.Played.Clear();

        host.Pointer.PressKey(Key.P);
        host.Step();

        Assert.False(table.Commands.Paused);
        Assert.Empty(host.Speaker.Played);
    }

    // The won game's panel dims the whole window as the menu does, the bar too, and its buttons stay
    // dark under the mouse; the panel itself leads to a new game and to the menu.
    [Fact]
    public void GameOverChimesDimsTheBarAndLeadsToANewGameAndTheMenu()
    {
        using Table table = Table.Start();
        HeadlessHost host = table.Host;
        Ui.Controller(host).GameOver();
        host.Advance(Ui.SETTLE);

        Assert.Equal(1, Ui.Played(host, "completed"));
        Assert.Equal(Vector3.One, Ui.Controller(host).gameOverUI.LocalScale);
        RectF bar = Ui.Rect(host, "TopBar").ScreenRect;
        RectF dim = Ui.Rect(host, "GameOverUI").ScreenRect;
        Assert.True(Covers(dim, bar), "the game-over panel leaves the bar undimmed");

        host.Pointer.Position = Ui.CenterOf(host, "ButtonUndo");
        host.Step();
        Color undo = host.Scene.Find("ButtonUndo")!.GetRequiredComponent<UIImage>().Color;
        Assert.DoesNotContain(host.BuildDrawList().Commands, c => c.Kind == DrawKind.Rect && c.Tint.A == undo.A && c.Tint != undo && Math.Abs(c.Center.X - Ui.CenterOf(host, "ButtonUndo").X) < 1f);
        Ui.Click(host, "ButtonUndo");
        Assert.True(Ui.Controller(host).gameOverUI.ActiveSelf);

        // The menu opens over the panel, which is there again once the menu closes.
        Ui.ClickAndSettle(host, "ButtonGameOverMenu");
        Assert.True(Ui.Controller(host).gameMenuUI.ActiveSelf);
        Ui.ClickAndSettle(host, "ButtonCloseMenu");
        Assert.True(Ui.Controller(host).gameOverUI.ActiveSelf);
    }

    private static RectF RectOf(DrawCommand c) => new(c.Center.X - c.Size.X / 2f, c.Center.Y - c.Size.Y / 2f, c.Size.X, c.Size.Y);

    private static bool Covers(RectF outer, RectF inner) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.Right <= outer.Right + 0.5f && inner.Bottom <= outer.Bottom + 0.5f;

    private static IEnumerable<SceneObject> Panels(UserInterface ui) => new[]
    {
        ui.gamePauseUI, ui.gameTypeUI, ui.gameOverUI, ui.gameMenuUI, ui.gameCoversUI, ui.gameBackgroundsUI, ui.gameStatisticsUI, ui.gameHelpUI,
    };

    /// <summary>Sees each frame what the table sees: the selected control and whether a press reached it.</summary>
    public sealed class Probe : Component
    {
        public List<(string? Selected, bool PressSeen)> Seen { get; } = new();

        protected internal override void Update() => Seen.Add((Host.EventSystem.SelectedControl?.Name, Host.Input.GetPointerDown()));
    }
}

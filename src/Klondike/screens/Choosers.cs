using System.Globalization;
using System.Linq;
using Klondike.Config;
using Klondike.Game.Art;
using Klondike.Game.Model;
using Klondike.Engine.Drawing;
using Klondike.Engine.Scenes;
using Klondike.Engine.UI;

namespace Klondike.Screens;

public sealed partial class UserInterface
{
    /// <summary>Card backs and backgrounds to choose from, numbered from 0.</summary>
    public const int CHOICES = 12;

    /// <summary>Draw-mode choice: turn one card from the stock, and deal anew.</summary>
    public const int DRAW_ONE_CARD = 1;

    /// <summary>Draw-mode choice: turn three cards from the stock, and deal anew.</summary>
    public const int DRAW_THREE_CARDS = 2;

    /// <summary>Closes the draw-mode panel and brings the banner back.</summary>
    public const int CLOSE_DRAW_MODE = 3;

    /// <summary>Rules choice: the endless stock, and deal anew.</summary>
    public const int RULES_ENDLESS = 1;

    /// <summary>Rules choice: classic Klondike, and deal anew.</summary>
    public const int RULES_CLASSIC = 2;

    /// <summary>Closes the rules panel and brings the banner back.</summary>
    public const int CLOSE_RULES = 3;

    /// <summary>Rules choice: winnable deals only, on or off (on chooses classic play too), and deal anew.</summary>
    public const int WINNABLE_ONLY = 4;

    /// <summary>Rules choice: this plus the passes (0 for no limit, 3 or 1) plays classic with that limit, and deals anew.</summary>
    public const int PASSES_CHOICE = 10;

    /// <summary>Closes the card-back or background panel and brings the banner back.</summary>
    public const int CLOSE_WITH_BANNER = 21;

    /// <summary>Closes the card-back or background panel and leaves the banner hidden.</summary>
    public const int CLOSE_WITHOUT_BANNER = 20;

    /// <summary>Draw-mode panel: one card or three cards (both deal a new game), or close.</summary>
    public void ChooseGameType(int type)
    {
        services.Sounds.Sound("touch");
        if (type == DRAW_ONE_CARD || type == DRAW_THREE_CARDS)
        {
            AskBeforeDiscarding(NewChoiceTitle, NewChoiceLine, "DEAL", () =>
            {
                Prefs.SetInt(PrefKeys.THREE_CARDS, type == DRAW_THREE_CARDS ? 1 : 0);
                DealAnew();
            });
        }
        else if (type == CLOSE_DRAW_MODE)
        {
            CloseToTable(gameTypeUI);
        }
    }

    /// <summary>
    /// Rules panel: the endless stock or classic play, or classic play with a limit of passes (the
    /// passes belong to classic play, so choosing one chooses it too), or winnable deals only turned
    /// on (choosing classic play too) or off; each deals a new game, as a draw mode does. Or close.
    /// </summary>
    public void ChooseRules(int type)
    {
        services.Sounds.Sound("touch");
        if (type == RULES_ENDLESS || type == RULES_CLASSIC)
        {
            AskBeforeDiscarding(NewChoiceTitle, NewChoiceLine, "DEAL", () =>
            {
                Prefs.SetInt(PrefKeys.RULES, (int)(type == RULES_CLASSIC ? RuleSet.Classic : RuleSet.EndlessStock));
                DealAnew();
            });
        }
        else if (type >= PASSES_CHOICE && ClassicRules.PassChoices.Contains(type - PASSES_CHOICE))
        {
            AskBeforeDiscarding(NewChoiceTitle, NewChoiceLine, "DEAL", () =>
            {
                Prefs.SetInt(PrefKeys.PASSES, type - PASSES_CHOICE);
                Prefs.SetInt(PrefKeys.RULES, (int)RuleSet.Classic);
                DealAnew();
            });
        }
        else if (type == WINNABLE_ONLY)
        {
            AskBeforeDiscarding(NewChoiceTitle, NewChoiceLine, "DEAL", () =>
            {
                bool on = Prefs.GetInt(PrefKeys.WINNABLE_ONLY, 0) == 0;
                Prefs.SetInt(PrefKeys.WINNABLE_ONLY, on ? 1 : 0);
                if (on)
                {
                    Prefs.SetInt(PrefKeys.RULES, (int)RuleSet.Classic);
                }

                DealAnew();
            });
        }
        else if (type == CLOSE_RULES)
        {
            CloseToTable(gameRulesUI);
        }
    }

    /// <summary>Card-back panel: 0 to 11 choose a back at once and leave the panel open; the two closes differ in the banner.</summary>
    public void ChooseCover(int type)
    {
        services.Sounds.Sound("touch");
        if (type >= 0 && type < CHOICES)
        {
            Prefs.SetInt(PrefKeys.COVER, type);
            Prefs.Save();
            table.SetCover(type);
        }
        else
        {
            CloseChooser(gameCoversUI, type);
        }
    }

    /// <summary>Background panel: 0 to 11 choose a background at once and leave the panel open; the two closes differ in the banner.</summary>
    public void ChooseBackground(int type)
    {
        services.Sounds.Sound("touch");
        if (type >= 0 && type < CHOICES)
        {
            Prefs.SetInt(PrefKeys.BACKGROUND, type);
            Prefs.Save();
            SetBackground(type);
        }
        else
        {
            CloseChooser(gameBackgroundsUI, type);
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

    // Any other value than the two closes is no button of the panel and does nothing beyond the sound.
    private void CloseChooser(SceneObject panel, int type)
    {
        if (type != CLOSE_WITH_BANNER && type != CLOSE_WITHOUT_BANNER)
        {
            return;
        }

        Close(panel, () =>
        {
            panel.SetActive(false);
            if (type == CLOSE_WITH_BANNER)
            {
                services.Ads?.ShowBanner();
            }
        });
    }
}

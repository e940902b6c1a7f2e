using System;
using System.Collections.Generic;
using Klondike.Engine.Scenes;

namespace Klondike.Screens;

public sealed partial class UserInterface
{
    /// <summary>The panels that open over the bar, the menu and the six reached from it.</summary>
    private SceneObject[] dialogs = Array.Empty<SceneObject>();

    /// <summary>Every panel that can cover the table, the topmost first, as the canvas draws them.</summary>
    private SceneObject[] covers = Array.Empty<SceneObject>();

    /// <summary>Panels whose close has begun and not yet ended.</summary>
    private readonly HashSet<SceneObject> closing = new();

    /// <summary>Panels whose open pop has begun and not yet ended: they cover the table from its first frame, at scale 0 too.</summary>
    private readonly HashSet<SceneObject> opening = new();

    /// <summary>Closes asked for while a panel still pops open, begun once the pop has ended.</summary>
    private readonly Dictionary<SceneObject, Action> closeAfterOpen = new();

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

        if (top == questionUI)
        {
            ButtonsCallback((int)BUTTONS.KeepPlaying);
        }
        else if (top == gameHelpUI)
        {
            ButtonsCallback((int)BUTTONS.CloseHelp);
        }
        else if (top == gameStatisticsUI)
        {
            ButtonsCallback((int)BUTTONS.CloseStatistics);
        }
        else if (top == gameBackgroundsUI)
        {
            ChooseBackground(CLOSE_WITH_BANNER);
        }
        else if (top == gameCoversUI)
        {
            ChooseCover(CLOSE_WITH_BANNER);
        }
        else if (top == gameTypeUI)
        {
            ChooseGameType(CLOSE_DRAW_MODE);
        }
        else if (top == gameRulesUI)
        {
            ChooseRules(CLOSE_RULES);
        }
        else if (top == gameMenuUI)
        {
            ButtonsCallback((int)BUTTONS.CloseMenu);
        }
        else if (top == gameOverUI)
        {
            // The won game's panel has no close button; the key still takes it away, leaving the bar in reach.
            services.Sounds.Sound("touch");
            Close(gameOverUI, () => gameOverUI.SetActive(false));
        }
        else
        {
            ButtonsCallback((int)BUTTONS.Pause);
        }

        return true;
    }

    private void Open(SceneObject panel)
    {
        panel.SetActive(true);
        opening.Add(panel);
        StartTask(uiHelpers.DialogOpenCorotine(panel, () =>
        {
            opening.Remove(panel);
            if (closeAfterOpen.Remove(panel, out Action? close))
            {
                close();
            }
        }));
    }

    private void Close(SceneObject panel, Action afterwards)
    {
        // Two tweens on one panel, one growing it and one shrinking it, would each undo the other for
        // ever: a panel closed while it still pops open shrinks once the pop is over.
        closing.Add(panel);
        if (opening.Contains(panel))
        {
            closeAfterOpen[panel] = () => Shrink(panel, afterwards);
            return;
        }

        Shrink(panel, afterwards);
    }

    private void Shrink(SceneObject panel, Action afterwards)
    {
        StartTask(uiHelpers.DialogCloseCorotine(panel, () =>
        {
            closing.Remove(panel);
            afterwards();
        }));
    }

    // Every panel closes back to the table, never back to the menu; the banner comes back with the table.
    private void CloseToTable(SceneObject panel)
    {
        Close(panel, () =>
        {
            services.Ads?.ShowBanner();
            panel.SetActive(false);
        });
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

    // A panel shrunk to nothing (the menu under the statistics) shows nothing and covers nothing; one
    // just opened covers the table already, though its pop starts from nothing.
    private bool Showing(SceneObject panel) => panel.ActiveInHierarchy && (panel.LocalScale.X != 0f || opening.Contains(panel));
}

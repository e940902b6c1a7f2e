using Klondike.Engine.Input;

namespace Klondike.Screens;

public sealed partial class UserInterface
{
    // Desktop keys press the same buttons: the same sound, the same rules. They wait while a dialog
    // covers the bar, but for M and F1, which close the panels they open; while an ad covers the
    // table; and while the pointer drags a group. Space is the table's while its focus ring shows.
    private void ReadKeys()
    {
        InputState input = Host.Input;
        // An interstitial over the table takes the keys, a won table's cascade ends at any key, and a drag holds them off.
        if (services.Ads?.CoversTable == true || table.DragUnderWay || table.Celebrating)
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

        // F1 closes the keys' panel it opens, as M does the menu.
        if (input.GetKeyDown(Key.F1) && TopmostCover() == gameHelpUI)
        {
            if (!closing.Contains(gameHelpUI))
            {
                ButtonsCallback((int)BUTTONS.CloseHelp);
            }

            return;
        }

        // Return answers the question yes, as Escape answers it no: a new deal needs no mouse.
        if (input.GetKeyDown(Key.Enter) && TopmostCover() == questionUI)
        {
            if (!closing.Contains(questionUI))
            {
                ButtonsCallback((int)BUTTONS.ConfirmDiscard);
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
        else if (input.GetKeyDown(Key.F1))
        {
            KeyPress(BUTTONS.Help);
        }
    }

    // A press on any bar button but Pause ends a pause first, so the key does too.
    private void KeyPress(BUTTONS button)
    {
        if (button != BUTTONS.Pause && table.Paused)
        {
            Resume();
        }

        ButtonsCallback((int)button);
    }
}

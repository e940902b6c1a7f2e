using System;
using Klondike.Config;
using Klondike.Engine.Scenes;
using Klondike.Engine.UI;

namespace Klondike.Screens;

public sealed partial class UserInterface
{
    private const string NewChoiceTitle = "NEW GAME?";
    private const string NewChoiceLine = "This choice deals a new game; the game in progress will be lost.";

    /// <summary>What the question asks leave to do, until it is answered.</summary>
    private Action? discard;

    /// <summary>
    /// Throws away the game in progress only once the player says so: a game begun and not won gets one
    /// short question first, unless the player has turned it off; anything else is done at once.
    /// </summary>
    private void AskBeforeDiscarding(string title, string line, string confirm, Action action)
    {
        if (!table.InProgress || Prefs.GetInt(PrefKeys.ASK_BEFORE_NEW_DEAL, 1) != 1)
        {
            action();
            return;
        }

        if (questionUI.ActiveInHierarchy)
        {
            return;
        }

        discard = action;
        questionTitle.Text = title;
        questionText.Text = line;
        confirmCaption.Text = confirm;
        Open(questionUI);
    }

    // Yes: the game goes, as the action would have had it go without a question.
    private void Discard()
    {
        Action? action = discard;
        discard = null;
        action?.Invoke();
    }

    // No: the question goes, and with it the panel it was asked from; the game goes on on the bare table.
    private void KeepPlaying()
    {
        discard = null;
        foreach (SceneObject panel in new[] { gameMenuUI, gameTypeUI, gameRulesUI })
        {
            if (panel.ActiveInHierarchy && !closing.Contains(panel))
            {
                Close(panel, () => panel.SetActive(false));
            }
        }

        CloseToTable(questionUI);
    }

    // The caption names what a press will do, as the sound's does.
    private void ToggleQuestions()
    {
        Prefs.SetInt(PrefKeys.ASK_BEFORE_NEW_DEAL, Prefs.GetInt(PrefKeys.ASK_BEFORE_NEW_DEAL, 1) == 1 ? 0 : 1);
        Prefs.Save();
        QuestionsCaption();
    }

    private void QuestionsCaption() =>
        questionsLabel.GetComponentInChildren<UIText>()!.Text = Prefs.GetInt(PrefKeys.ASK_BEFORE_NEW_DEAL, 1) == 1 ? "QUESTIONS OFF" : "QUESTIONS ON";
}

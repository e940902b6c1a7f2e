using System.Numerics;
using Klondike.Engine.Drawing;
using Klondike.Engine.Scenes;

namespace Klondike.Screens;

/// <summary>The keys' panel, opened with F1 or from the menu: every key of the game and what it does.</summary>
internal static class HelpPanel
{
    /// <summary>Each key and its work, as the panel lists them.</summary>
    private static readonly (string Keys, string Work)[] listed =
    {
        ("Arrow keys", "move the ring over the table"),
        ("Tab, Shift+Tab", "the next or last card that can play"),
        ("Space", "pick up, put down, turn the stock"),
        ("Return", "send the card where it goes; yes"),
        ("Escape", "put a card back, close, leave"),
        ("Ctrl+Z", "undo"),
        ("H", "hint"),
        ("P", "pause; Space too without the ring"),
        ("F2", "new game"),
        ("M", "menu"),
        ("F1", "these keys"),
    };

    private const float RowHeight = 50f;

    public static SceneObject Build(Scene scene, SceneObject root, UserInterface ui, ScreenLayout layout)
    {
        float boxWidth = layout.Fit(820f);
        float inner = boxWidth - 2f * Theme.Pad;
        float closeTop = Theme.ContentTop + listed.Length * RowHeight + 28f;
        (SceneObject panel, SceneObject box) = CanvasScene.Dialog(scene, root, "HelpUI", "KEYS", new Vector2(boxWidth, closeTop + Theme.RowHeight + Theme.Pad));

        // The keys in the box's colour of titles, their work in ink, one row each.
        bool narrow = inner < 640f;
        float textSize = narrow ? 24f : 28f;
        float keysWidth = inner * (narrow ? 0.4f : 0.36f);
        for (int i = 0; i < listed.Length; i++)
        {
            float top = Theme.ContentTop + i * RowHeight;
            SceneObject keys = UIParts.FromTop(scene, "HelpKeys" + listed[i].Keys, box, Theme.Pad, top, keysWidth, RowHeight);
            UIParts.Write(keys, listed[i].Keys, textSize, Theme.Title, TextAlign.Left);
            SceneObject work = UIParts.FromTop(scene, "HelpWork" + listed[i].Keys, box, Theme.Pad + keysWidth, top, inner - keysWidth, RowHeight);
            UIParts.Write(work, listed[i].Work, textSize, Theme.Ink, TextAlign.Left);
        }

        SceneObject close = UIParts.FromTop(scene, "ButtonCloseHelp", box, Theme.Pad, closeTop, inner, Theme.RowHeight);
        UIParts.CaptionButton(close, "CLOSE", Theme.ButtonTextSize, Theme.Quiet, ui.ButtonsCallback, (int)UserInterface.BUTTONS.CloseHelp);
        return panel;
    }
}

using Klondike.Engine.Scenes;

namespace Klondike.Screens;

/// <summary>Shows the mark of the option a preference holds, so a chooser always marks the current choice.</summary>
public sealed class ChoiceMark : Component
{
    internal string key = string.Empty;
    internal int defaultValue;
    internal SceneObject[] marks = System.Array.Empty<SceneObject>();

    /// <summary>The value each mark stands for; without them mark i stands for value i.</summary>
    internal int[]? values;

    /// <summary>A choice that counts only while another key holds a value; otherwise no mark shows.</summary>
    internal (string Key, int Value)? onlyWhen;

    protected override void Start() => Show();

    protected override void Update() => Show();

    private void Show()
    {
        int chosen = Host.Preferences.GetInt(key, defaultValue);
        bool inForce = onlyWhen is not (string other, int value) || Host.Preferences.GetInt(other, 0) == value;
        for (int i = 0; i < marks.Length; i++)
        {
            marks[i].SetActive(inForce && (values == null ? i : values[i]) == chosen);
        }
    }
}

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

    protected override void Start() => Show();

    protected override void Update() => Show();

    private void Show()
    {
        int chosen = Host.Preferences.GetInt(key, defaultValue);
        for (int i = 0; i < marks.Length; i++)
        {
            marks[i].SetActive((values == null ? i : values[i]) == chosen);
        }
    }
}

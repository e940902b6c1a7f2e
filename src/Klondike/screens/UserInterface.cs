using System.Globalization;
using Klondike.Platform;
using Klondike.Sound;

namespace Klondike.Screens;

/// <summary>The screen controller of the table scene.</summary>
public sealed class UserInterface : Component
{
    /// <summary>The running time as the label shows it.</summary>
    public string TimeText { get; private set; } = "00:00";

    public void UpdateTime(float time)
    {
        int n = (int)time;
        TimeText = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", n / 60, n % 60);
    }

    /// <summary>True once the won game has been announced.</summary>
    public bool GameOverShown { get; private set; }

    public void GameOver()
    {
        EventManager.Sound("completed");
        GameOverShown = true;
    }
}

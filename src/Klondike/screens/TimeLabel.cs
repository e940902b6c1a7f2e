using System.Globalization;

namespace Klondike.Screens;

public sealed partial class UserInterface
{
    /// <summary>Seconds past the clock's next whole second at which a still table is woken to show it.</summary>
    private const float ClockWakeMargin = 0.002f;

    private int shownSeconds = -1;

    /// <summary>Shows the game clock as minutes and seconds.</summary>
    public void UpdateTime(float time)
    {
        // The label shows whole seconds; it is rewritten only when they change, not every frame.
        int seconds = (int)time;

        // A still table is woken when the next second is due; a hair late, so the clock has surely passed it.
        Host.WakeAt(Host.Time + (seconds + 1 - time) + ClockWakeMargin);
        if (seconds == shownSeconds)
        {
            return;
        }

        shownSeconds = seconds;
        timeLabel.Text = TimeText(time);
    }

    /// <summary>"mm:ss" of whole seconds; the minutes are not capped.</summary>
    internal static string TimeText(float time)
    {
        int n = (int)time;
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", n / 60, n % 60);
    }
}

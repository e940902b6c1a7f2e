using System;
using System.Diagnostics;
using System.Threading;

namespace Klondike.Desktop.Tests;

/// <summary>Waiting on the game, which runs on its own clock: the test can only watch it.</summary>
public static class Poll
{
    /// <summary>Checks the condition every quarter second, or as often as asked, until it holds; false when the time ran out first.</summary>
    public static bool Until(Func<bool> condition, TimeSpan timeout, TimeSpan? every = null)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            if (condition())
            {
                return true;
            }

            if (clock.Elapsed > timeout)
            {
                return false;
            }

            Thread.Sleep(every ?? TimeSpan.FromMilliseconds(250));
        }
    }

    /// <summary>
    /// Waits until three screenshots a moment apart agree over the region (animations over; one slow
    /// frame alone does not pass for rest), and gives the last; null when the region kept changing.
    /// </summary>
    public static Screenshot? Still(WindowDriver game, PixelRect region, TimeSpan timeout)
    {
        Screenshot last = game.Capture();
        int same = 0;
        bool still = Until(
            () =>
            {
                Thread.Sleep(150);
                Screenshot next = game.Capture();
                same = Pixels.ShareChanged(last, next, region) == 0 ? same + 1 : 0;
                last = next;
                return same >= 2;
            },
            timeout);
        return still ? last : null;
    }
}

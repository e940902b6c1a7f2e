using System;
using System.Diagnostics;
using System.Threading;

namespace Klondike.Desktop.Tests;

/// <summary>Waiting on the game, which runs on its own clock: the test can only watch it.</summary>
public static class Poll
{
    /// <summary>Checks the condition every quarter second until it holds; false when the time ran out first.</summary>
    public static bool Until(Func<bool> condition, TimeSpan timeout)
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

            Thread.Sleep(250);
        }
    }

    /// <summary>
    /// Waits until two screenshots a moment apart agree over the region (animations over), and gives the last;
    /// null when the region kept changing.
    /// </summary>
    public static Screenshot? Still(WindowDriver game, PixelRect region, TimeSpan timeout)
    {
        Screenshot last = game.Capture();
        Screenshot? still = null;
        Until(
            () =>
            {
                Thread.Sleep(150);
                Screenshot next = game.Capture();
                bool same = Pixels.ShareChanged(last, next, region) == 0;
                last = next;
                if (same)
                {
                    still = next;
                }

                return same;
            },
            timeout);
        return still;
    }
}

using System;
using System.Diagnostics;
using System.Threading;
using Klondike.Engine.Hosting;

namespace Klondike.Tests.Support;

/// <summary>Steps a headless host while real network answers arrive, with a wall-clock limit.</summary>
public static class RealTime
{
    public static bool RunUntil(HeadlessHost host, Func<bool> condition, double seconds = 15)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (condition())
            {
                return true;
            }

            host.Step();
            Thread.Sleep(2);
        }

        return condition();
    }
}

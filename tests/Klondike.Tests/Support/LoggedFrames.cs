using System.Collections.Generic;
using System.Globalization;
using Klondike.Engine.Hosting;

namespace Klondike.Tests.Support;

/// <summary>Frames for tests that log the order of steps: each writes "frame n" first and is drawn whatever it shows.</summary>
public static class LoggedFrames
{
    public static void Run(HeadlessHost host, List<string> log, int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            log.Add("frame " + (host.FrameCount + 1).ToString(CultureInfo.InvariantCulture));

            // The tests' scenes draw nothing, so a frame is drawn only when its picture counts as lost.
            host.Invalidate();
            host.Step();
        }
    }
}

using System;
using System.Threading;
using Klondike.Config;
using Klondike.Engine.Hosting;

namespace Klondike.SaveProbe;

/// <summary>Starts a headless host that tells unhandled exceptions in its log, then fails on a thread of its own that nothing watches.</summary>
public static class UnhandledProbe
{
    public const string MESSAGE = "the probe's worker gave up";

    public static int Run(string dataDirectory)
    {
        using HeadlessHost host = HeadlessHost.Create(1280, 720, dataDirectory, Environment.ProcessId, fileNames: GameFiles.ForHost);
        host.Log.CatchUnhandled();
        host.Log.Line("probe started");
        var worker = new Thread(Fail) { Name = "probe worker" };
        worker.Start();
        worker.Join();

        // The runtime ends the process with the worker's exception; this is never reached.
        return 0;
    }

    private static void Fail() => throw new InvalidOperationException(MESSAGE);
}

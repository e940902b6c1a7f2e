using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Klondike.Bench;

/// <summary>
/// Startup of the real game to its first drawn frame and its peak memory then, next to an empty
/// Raylib-cs window that only clears the screen. Both are published as a player gets them
/// (Release, ReadyToRun) and started as their own processes; run under a display (Xvfb).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 15)]
[Config(typeof(StartupConfig))]
public class StartupBench
{
    private readonly List<long> peaks = new();
    private string floor = string.Empty;
    private string game = string.Empty;
    private StartupRun? run;
    private string current = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        string root = StartupConfig.RepositoryRoot();
        string output = Path.Combine(root, "BenchmarkDotNet.Artifacts", "startup");
        floor = Publish(Path.Combine(root, "bench", "Floor", "Floor.csproj"), Path.Combine(output, "floor"), "Floor");
        game = Publish(Path.Combine(root, "src", "Klondike.Desktop", "Klondike.Desktop.csproj"), Path.Combine(output, "game"), "Klondike.Desktop");
    }

    [Benchmark(Baseline = true)]
    public long Floor() => Launch(floor);

    [Benchmark]
    public long Game() => Launch(game);

    [IterationCleanup]
    public void EndRun()
    {
        run?.Dispose();
        run = null;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Kept beside the results for the memory columns, which run in the host process.
        if (peaks.Count > 0)
        {
            StartupConfig.WritePeak(current, peaks.OrderBy(p => p).ElementAt(peaks.Count / 2));
        }
    }

    private long Launch(string executable)
    {
        current = executable == floor ? nameof(Floor) : nameof(Game);
        run = StartupRun.Start(executable);
        peaks.Add(run.PeakKilobytes);
        return run.PeakKilobytes;
    }

    /// <summary>Publishes a program for this machine and returns its executable.</summary>
    internal static string Publish(string project, string folder, string name)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true };
        string[] arguments =
        {
            "publish", project, "-c", "Release", "-r", RuntimeInformation.RuntimeIdentifier, "--self-contained", "false",
            "-p:PublishReadyToRun=true", "-o", folder, "--nologo", "-v", "q",
        };
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using Process build = Process.Start(start) ?? throw new InvalidOperationException("dotnet build did not start");
        string output = build.StandardOutput.ReadToEnd();
        build.WaitForExit();
        if (build.ExitCode != 0)
        {
            throw new InvalidOperationException("publishing " + project + " failed:\n" + output);
        }

        return Path.Combine(folder, name);
    }
}

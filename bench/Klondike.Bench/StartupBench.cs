using System.Collections.Generic;
using System.Linq;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Klondike.Bench;

/// <summary>
/// Startup of the real game to its first drawn frame and its peak memory then, next to the floor:
/// a plain Raylib-cs window that only clears the screen. Both are published as a player gets the
/// game and started as their own processes; run under a display (Xvfb).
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
    public void Setup() => (floor, game) = Published.Both("startup");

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
        if (peaks.Count > 0)
        {
            Figures.Write(current, StartupConfig.PEAK, peaks.OrderBy(p => p).ElementAt(peaks.Count / 2) / 1024.0);
        }
    }

    private long Launch(string executable)
    {
        current = executable == floor ? nameof(Floor) : nameof(Game);
        run = StartupRun.Start(executable);
        peaks.Add(run.PeakKilobytes);
        return run.PeakKilobytes;
    }
}

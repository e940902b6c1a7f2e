using System.Collections.Generic;
using System.Linq;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Klondike.Bench;

/// <summary>
/// Startup of the real game to its first drawn frame and its peak memory then, next to the floor:
/// a plain Raylib-cs window that only clears the screen. Both are published as a player gets the
/// game and started as their own processes; run under a display (Xvfb). After each timed start
/// the pause and the menu are opened and shut (untimed), and the peak memory is read again.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 15)]
[MinColumn]
[MedianColumn]
[MaxColumn]
[Config(typeof(StartupConfig))]
public class StartupBench
{
    private readonly Starts starts = new();
    private string floor = string.Empty;
    private string game = string.Empty;

    [GlobalSetup]
    public void Setup() => (floor, game) = Published.Both("startup");

    [Benchmark(Baseline = true)]
    public long Floor() => starts.Launch(nameof(Floor), floor);

    [Benchmark]
    public long Game() => starts.Launch(nameof(Game), game);

    [IterationCleanup]
    public void EndRun() => starts.End();

    [GlobalCleanup]
    public void Cleanup() => starts.Write();
}

/// <summary>
/// The same starts for the JIT build, as the README's first command runs the game: both programs
/// built with `dotnet build -c Release` and started with `dotnet` on their assemblies.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 10)]
[MinColumn]
[MedianColumn]
[MaxColumn]
[Config(typeof(StartupConfig))]
public class JitStartupBench
{
    private readonly Starts starts = new();
    private string floor = string.Empty;
    private string game = string.Empty;

    [GlobalSetup]
    public void Setup() => (floor, game) = Published.BothBuilt("startup-jit");

    [Benchmark(Baseline = true)]
    public long JitFloor() => starts.Launch(nameof(JitFloor), "dotnet", floor);

    [Benchmark]
    public long JitGame() => starts.Launch(nameof(JitGame), "dotnet", game);

    [IterationCleanup]
    public void EndRun() => starts.End();

    [GlobalCleanup]
    public void Cleanup() => starts.Write();
}

/// <summary>The starts of one program: each timed to its first frame, then taken through the pause and the menu.</summary>
internal sealed class Starts
{
    private readonly List<long> peaks = new();
    private readonly List<long> sessionPeaks = new();
    private StartupRun? run;
    private string current = string.Empty;

    public long Launch(string name, string executable, params string[] arguments)
    {
        current = name;
        run = StartupRun.Start(executable, arguments);
        peaks.Add(run.PeakKilobytes);
        return run.PeakKilobytes;
    }

    public void End()
    {
        if (run == null)
        {
            return;
        }

        using (var x = new XClient())
        {
            run.PauseAndMenu(x);
        }

        sessionPeaks.Add(run.PeakNow());
        run.Dispose();
        run = null;
    }

    public void Write()
    {
        if (peaks.Count > 0)
        {
            Figures.Write(current, StartupConfig.PEAK, Median(peaks) / 1024.0);
        }

        if (sessionPeaks.Count > 0)
        {
            Figures.Write(current, StartupConfig.SESSION_PEAK, Median(sessionPeaks) / 1024.0);
        }
    }

    private static long Median(List<long> values) => values.OrderBy(p => p).ElementAt(values.Count / 2);
}

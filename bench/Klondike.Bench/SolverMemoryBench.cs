using System;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Linq;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Klondike.Game.Model;
using Klondike.Game.Model.Solving;

namespace Klondike.Bench;

/// <summary>
/// Peak memory of one solve, in a process of its own: the bench started again as a child that
/// searches one hard deal for the whole of a check's budget (2 s, with the game's table of
/// positions, 32 MiB) and reports its peak resident memory (VmHWM); beside it the same child that
/// makes the solver and searches nothing, for what the runtime takes alone.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 3)]
[Config(typeof(SolverMemoryConfig))]
public class SolverMemoryBench
{
    /// <summary>The child's first argument.</summary>
    public const string CHILD = "--solve-one";

    // A draw-three deal whose search runs its whole budget undecided (the solver now proves the one used before lost at once).
    private const int HardSeed = 593;

    [Benchmark(Baseline = true)]
    public double Floor() => Note(nameof(Floor), Child(-1));

    [Benchmark]
    public double Solve() => Note(nameof(Solve), Child(HardSeed));

    /// <summary>The child's work: one solve of the deal (none for a seed below 0), then its peak memory on standard output.</summary>
    public static void RunChild(string[] args)
    {
        int seed = int.Parse(args[1], CultureInfo.InvariantCulture);
        var solver = new Solver();
        if (seed >= 0)
        {
            var clock = Stopwatch.StartNew();
            SolverAnswer answer = solver.Solve(SolverBench.Dealt(seed), 3, ClassicRules.UNLIMITED_PASSES, new SolverBudget(long.MaxValue, SolverBench.MILLISECONDS, () => (int)clock.ElapsedMilliseconds));
            Console.WriteLine("positions " + answer.Positions.ToString(CultureInfo.InvariantCulture));
        }

        GC.KeepAlive(solver);
        string status = File.ReadAllText("/proc/self/status");
        string line = status.Split('\n').First(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
        Console.WriteLine("peak " + line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]);
    }

    private static double Note(string name, double mib)
    {
        Figures.Write(name, SolverMemoryConfig.PEAK, mib);
        return mib;
    }

    private static double Child(int seed)
    {
        string bench = Path.Combine(Figures.RepositoryRoot(), "bench", "Klondike.Bench", "bin", "Release", "net10.0", "Klondike.Bench.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(bench);
        start.ArgumentList.Add(CHILD);
        start.ArgumentList.Add(seed.ToString(CultureInfo.InvariantCulture));
        using Process child = Process.Start(start) ?? throw new InvalidOperationException("the child did not start");
        string output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        string peak = output.Split('\n').First(l => l.StartsWith("peak ", StringComparison.Ordinal));
        return long.Parse(peak[5..].Trim(), CultureInfo.InvariantCulture) / 1024.0;
    }
}

using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Numerics;
using System.Threading;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Klondike.Game.Model;
using Klondike.Saving;

namespace Klondike.Bench;

/// <summary>
/// Frames of the real game's window while the solver searches: the published game restores a
/// classic deal whose check runs the whole of its budget (2 s) on the solver's thread; meanwhile a
/// card is dragged about, the pointer moved every few milliseconds, and a band of the window along
/// its way is read back as fast as the X server gives it. Every change of the band is a new frame
/// drawn; the gaps between them are the frames' times. The same drag once the search is over gives
/// the table's own gaps, and the game's CPU over each drag shows the search running, then not.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 3)]
[Config(typeof(SolverWindowConfig))]
public class SolverWindowBench
{
    // A draw-three deal whose search runs its whole budget undecided (the solver now proves the one used before lost at once).
    private const int HardSeed = 593;
    private static readonly TimeSpan dragSpan = TimeSpan.FromSeconds(1.6);

    private readonly Dictionary<string, List<double>> measured = new();
    private string game = string.Empty;

    [GlobalSetup]
    public void Setup() => (_, game) = Published.Both("window");

    [Benchmark]
    public double FramesWhileSolving()
    {
        using StartupRun run = StartupRun.Start(game, SavedHardDeal);
        (int left, int top, int width, int height) = run.Window();
        Vector2 from = WindowBench.LastColumnCard(width, height) + new Vector2(left, top);
        (List<double> solving, double solvingCores) = Drag(run, from, width);
        Thread.Sleep(1500);
        (List<double> idle, double idleCores) = Drag(run, from, width);

        Note(SolverWindowConfig.SOLVING_MAX, solving.Max());
        Note(SolverWindowConfig.SOLVING_P99, Percentile(solving, 0.99));
        Note(SolverWindowConfig.SOLVING_CORES, solvingCores);
        Note(SolverWindowConfig.IDLE_MAX, idle.Max());
        Note(SolverWindowConfig.IDLE_P99, Percentile(idle, 0.99));
        Note(SolverWindowConfig.IDLE_CORES, idleCores);
        return solving.Max();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach ((string figure, List<double> values) in measured)
        {
            Figures.Write(nameof(FramesWhileSolving), figure, values.OrderBy(v => v).ElementAt(values.Count / 2));
        }
    }

    /// <summary>Classic play, three-card draw, and the hard deal saved as just dealt, for the start to restore.</summary>
    private static void SavedHardDeal(string folder)
    {
        File.WriteAllText(Path.Combine(folder, "preferences.json"), "{ \"int\": { \"Rules\": 1, \"Passes\": 0, \"ThreeCards\": 1, \"RestoreGame\": 1 } }");
        CardTable table = SolverBench.Dealt(HardSeed);
        var rules = new ClassicRules(ClassicRules.UNLIMITED_PASSES);
        File.WriteAllText(Path.Combine(folder, "GameState.xml"), Storage.Text(table, 0f, rules.SavedPart(table)));
    }

    /// <summary>
    /// Takes the last column's top card and sways it left and right for a while, the pointer moved
    /// every 3 ms, while another thread reads back the band it crosses; gives the gaps between the
    /// band's changes and the game's CPU meanwhile, in cores.
    /// </summary>
    private static (List<double> Gaps, double Cores) Drag(StartupRun run, Vector2 from, int width)
    {
        var changes = new List<double>();
        var clock = Stopwatch.StartNew();
        bool dragging = true;
        int bandLeft = (int)(from.X - width * 0.3f);
        int bandTop = (int)from.Y - 40;
        var reader = new Thread(() =>
        {
            using var eye = new XClient();
            ulong last = eye.Fingerprint(bandLeft, bandTop, (int)(width * 0.35f), 80);
            while (Volatile.Read(ref dragging))
            {
                ulong now = eye.Fingerprint(bandLeft, bandTop, (int)(width * 0.35f), 80);
                if (now != last)
                {
                    changes.Add(clock.Elapsed.TotalMilliseconds);
                    last = now;
                }
            }
        });

        using var hand = new XClient();
        double cpu = run.CpuSeconds();
        hand.MovePointer((int)from.X, (int)from.Y);
        Thread.Sleep(50);
        hand.Button(down: true);
        reader.Start();
        var span = Stopwatch.StartNew();
        while (span.Elapsed < dragSpan)
        {
            double phase = span.Elapsed.TotalSeconds * 2.0;
            float x = from.X - (float)(Math.Abs(phase % 2.0 - 1.0) * width * 0.25);
            hand.MovePointer((int)x, (int)from.Y);
            Thread.Sleep(3);
        }

        double cores = (run.CpuSeconds() - cpu) / span.Elapsed.TotalSeconds;
        Volatile.Write(ref dragging, false);
        reader.Join();
        hand.Button(down: false);

        // The first change is the pickup; gaps are counted from it.
        var gaps = new List<double>();
        for (int i = 1; i < changes.Count; i++)
        {
            gaps.Add(changes[i] - changes[i - 1]);
        }

        return (gaps.Count == 0 ? new List<double> { double.PositiveInfinity } : gaps, cores);
    }

    private static double Percentile(List<double> values, double share)
    {
        List<double> sorted = values.OrderBy(v => v).ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(share * sorted.Count) - 1)];
    }

    private void Note(string figure, double value)
    {
        if (!measured.TryGetValue(figure, out List<double>? values))
        {
            values = new List<double>();
            measured[figure] = values;
        }

        values.Add(value);
    }
}

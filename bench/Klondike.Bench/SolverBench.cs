using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Text;
using BenchmarkDotNet.Attributes;
using Klondike.Game.Model;
using Klondike.Game.Model.Solving;

namespace Klondike.Bench;

/// <summary>
/// The solver on 1,000 fixed random classic deals for each rule: draw one and draw three with no
/// limit on the passes, and draw three with three passes; each deal as the game deals it (shuffle
/// seeds 0 to 999), searched with the budget the game gives a table's check (2 s, and a cap of
/// positions it never reaches in that time here). Every deal's answer goes to a file beside the results.
/// </summary>
[Config(typeof(SolverConfig))]
public class SolverBench
{
    public const int DEALS = 1000;

    /// <summary>The time each deal may take, as the game's check of a table has.</summary>
    public const int MILLISECONDS = 2000;

    private const long Positions = 50_000_000;

    [Benchmark]
    public double DrawOne() => Run(nameof(DrawOne), 1, ClassicRules.UNLIMITED_PASSES);

    [Benchmark]
    public double DrawThree() => Run(nameof(DrawThree), 3, ClassicRules.UNLIMITED_PASSES);

    [Benchmark]
    public double DrawThreeThreePasses() => Run(nameof(DrawThreeThreePasses), 3, 3);

    /// <summary>The table the game deals from a shuffle seed.</summary>
    public static CardTable Dealt(int seed)
    {
        var table = new CardTable();
        Deal.LayOut(table, Deal.Shuffled(new Random(seed)), acesHome: false);
        return table;
    }

    private static double Run(string name, int draw, int passes)
    {
        var solver = new Solver();
        var clock = Stopwatch.StartNew();
        int Ticks() => (int)clock.ElapsedMilliseconds;
        var times = new List<double>(DEALS);
        var positions = new List<long>(DEALS);
        int winnable = 0;
        int notWinnable = 0;
        var lines = new StringBuilder("seed,verdict,positions,milliseconds\n");
        for (int seed = 0; seed < DEALS; seed++)
        {
            CardTable table = Dealt(seed);
            double start = clock.Elapsed.TotalMilliseconds;
            SolverAnswer answer = solver.Solve(table, draw, passes, new SolverBudget(Positions, MILLISECONDS, Ticks));
            double ms = clock.Elapsed.TotalMilliseconds - start;
            times.Add(ms);
            positions.Add(answer.Positions);
            winnable += answer.Verdict == Verdict.Winnable ? 1 : 0;
            notWinnable += answer.Verdict == Verdict.NotWinnable ? 1 : 0;
            lines.Append(CultureInfo.InvariantCulture, $"{seed},{answer.Verdict},{answer.Positions},{ms:0.###}\n");
        }

        times.Sort();
        positions.Sort();
        int decided = winnable + notWinnable;
        Figures.Write(name, SolverConfig.DECIDED, 100.0 * decided / DEALS);
        Figures.Write(name, SolverConfig.WINNABLE, decided == 0 ? 0 : 100.0 * winnable / decided);
        Figures.Write(name, SolverConfig.MEDIAN, Percentile(times, 0.5));
        Figures.Write(name, SolverConfig.P99, Percentile(times, 0.99));
        Figures.Write(name, SolverConfig.MAX, times[^1]);
        Figures.Write(name, SolverConfig.POSITIONS, positions.Average());
        Figures.Write(name, SolverConfig.MEDIAN_POSITIONS, positions[positions.Count / 2]);
        File.WriteAllText(Path.Combine(Figures.RepositoryRoot(), "BenchmarkDotNet.Artifacts", "solver-" + name + ".csv"), lines.ToString());
        return 100.0 * decided / DEALS;
    }

    private static double Percentile(List<double> sorted, double share) => sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(share * sorted.Count) - 1)];
}

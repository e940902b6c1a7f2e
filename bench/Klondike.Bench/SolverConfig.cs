using System;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;

namespace Klondike.Bench;

/// <summary>
/// The solver's figures over its fixed deals, one run on one core (the last, which the machine's
/// other work reaches least): the share decided and of those winnable, the time per deal and the
/// positions searched.
/// </summary>
public sealed class SolverConfig : ManualConfig
{
    public const string DECIDED = "Decided";
    public const string WINNABLE = "Winnable";
    public const string MEDIAN = "MedianMs";
    public const string P99 = "P99Ms";
    public const string MAX = "MaxMs";
    public const string POSITIONS = "MeanPositions";
    public const string MEDIAN_POSITIONS = "MedianPositions";

    public SolverConfig()
    {
        AddJob(Job.Default
            .WithStrategy(RunStrategy.Monitoring)
            .WithLaunchCount(1)
            .WithWarmupCount(0)
            .WithIterationCount(1)
            .WithInvocationCount(1)
            .WithUnrollFactor(1)
            .WithAffinity(new IntPtr(1L << (Environment.ProcessorCount - 1))));
        (string Figure, string Title, string Unit)[] figures =
        {
            (DECIDED, "Decided", "%"),
            (WINNABLE, "Winnable of decided", "%"),
            (MEDIAN, "Median", "ms"),
            (P99, "99th percentile", "ms"),
            (MAX, "Longest", "ms"),
            (POSITIONS, "Positions, mean", "positions"),
            (MEDIAN_POSITIONS, "Positions, median", "positions"),
        };
        foreach ((string figure, string title, string unit) in figures)
        {
            AddColumn(new FigureColumn(figure, title, unit, ratio: false));
        }
    }
}

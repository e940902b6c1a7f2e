using BenchmarkDotNet.Configs;

namespace Klondike.Bench;

/// <summary>The window's frame gaps during a drag while the solver searches, and after, with the game's CPU each time.</summary>
public sealed class SolverWindowConfig : ManualConfig
{
    public const string SOLVING_MAX = "SolvingMaxGap";
    public const string SOLVING_P99 = "SolvingP99Gap";
    public const string SOLVING_CORES = "SolvingCores";
    public const string IDLE_MAX = "IdleMaxGap";
    public const string IDLE_P99 = "IdleP99Gap";
    public const string IDLE_CORES = "IdleCores";

    public SolverWindowConfig()
    {
        (string Figure, string Title, string Unit)[] figures =
        {
            (SOLVING_MAX, "Longest frame, searching", "ms"),
            (SOLVING_P99, "99th percentile, searching", "ms"),
            (SOLVING_CORES, "CPU, searching", "cores"),
            (IDLE_MAX, "Longest frame, after", "ms"),
            (IDLE_P99, "99th percentile, after", "ms"),
            (IDLE_CORES, "CPU, after", "cores"),
        };
        foreach ((string figure, string title, string unit) in figures)
        {
            AddColumn(new FigureColumn(figure, title, unit, ratio: false));
        }
    }
}

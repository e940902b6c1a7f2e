using BenchmarkDotNet.Configs;

namespace Klondike.Bench;

/// <summary>The peak memory of one solve, beside its ratio to the child that searches nothing.</summary>
public sealed class SolverMemoryConfig : ManualConfig
{
    public const string PEAK = "SolvePeak";

    public SolverMemoryConfig()
    {
        AddColumn(new FigureColumn(PEAK, "Peak memory", "MiB", ratio: false), new FigureColumn(PEAK, "Peak memory", "MiB", ratio: true));
    }
}

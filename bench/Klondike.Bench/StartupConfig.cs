using BenchmarkDotNet.Configs;

namespace Klondike.Bench;

/// <summary>Adds the peak memory at the first frame, and its ratio to the floor's, to the startup table.</summary>
public sealed class StartupConfig : ManualConfig
{
    public const string PEAK = "PeakAtFirstFrame";

    /// <summary>The repository's folder, which other benchmarks find through here too.</summary>
    public static string RepositoryRoot() => Figures.RepositoryRoot();

    public StartupConfig()
    {
        AddColumn(new FigureColumn(PEAK, "Peak memory", "MiB", ratio: false), new FigureColumn(PEAK, "Peak memory", "MiB", ratio: true));
    }
}

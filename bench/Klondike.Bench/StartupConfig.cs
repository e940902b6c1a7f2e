using BenchmarkDotNet.Configs;

namespace Klondike.Bench;

/// <summary>Adds the peak memory at the first frame, and its ratio to the floor's, to the startup table.</summary>
public sealed class StartupConfig : ManualConfig
{
    public const string Peak = "PeakAtFirstFrame";

    /// <summary>The repository's folder, which other benchmarks find through here too.</summary>
    public static string RepositoryRoot() => Figures.RepositoryRoot();

    public StartupConfig()
    {
        AddColumn(new FigureColumn(Peak, "Peak memory", "MiB", ratio: false), new FigureColumn(Peak, "Peak memory", "MiB", ratio: true));
    }
}

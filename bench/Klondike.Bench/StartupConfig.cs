using BenchmarkDotNet.Configs;

namespace Klondike.Bench;

/// <summary>Adds the peak memory at the first frame and after the pause and the menu, each beside its ratio to the floor's, to the startup table.</summary>
public sealed class StartupConfig : ManualConfig
{
    public const string PEAK = "PeakAtFirstFrame";
    public const string SESSION_PEAK = "PeakWithPauseAndMenu";

    /// <summary>The repository's folder, which other benchmarks find through here too.</summary>
    public static string RepositoryRoot() => Figures.RepositoryRoot();

    public StartupConfig()
    {
        AddColumn(new FigureColumn(PEAK, "Peak memory", "MiB", ratio: false), new FigureColumn(PEAK, "Peak memory", "MiB", ratio: true));
        AddColumn(new FigureColumn(SESSION_PEAK, "Peak with pause and menu", "MiB", ratio: false), new FigureColumn(SESSION_PEAK, "Peak with pause and menu", "MiB", ratio: true));
    }
}

using BenchmarkDotNet.Configs;

namespace Klondike.Bench;

/// <summary>F2 to the first card moving: median, 90th percentile and longest, each beside the plain deal's.</summary>
public sealed class DealStartConfig : ManualConfig
{
    public const string MEDIAN = "DealStartMedian";
    public const string P90 = "DealStartP90";
    public const string MAX = "DealStartMax";

    public DealStartConfig()
    {
        AddColumn(new FigureColumn(MEDIAN, "F2 to first card, median", "ms", ratio: false));
        AddColumn(new FigureColumn(P90, "90th percentile", "ms", ratio: false));
        AddColumn(new FigureColumn(MAX, "Longest", "ms", ratio: false));
    }
}

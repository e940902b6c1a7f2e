using BenchmarkDotNet.Configs;

namespace Klondike.Bench;

/// <summary>The figures of the window sessions, each beside its ratio to the floor's.</summary>
public sealed class WindowConfig : ManualConfig
{
    public const string IDLE = "IdleCores";
    public const string DRAG = "DragCores";
    public const string PEAK = "PeakMemory";
    public const string FIRST_FRAME = "FirstFrame";
    public const string LATENCY = "KeyToPixels";

    public WindowConfig()
    {
        (string Figure, string Title, string Unit)[] figures =
        {
            (IDLE, "Idle CPU", "cores"),
            (DRAG, "Drag CPU", "cores"),
            (PEAK, "Peak memory", "MiB"),
            (FIRST_FRAME, "First frame", "ms"),
            (LATENCY, "Key to pixels", "ms"),
        };
        foreach ((string figure, string title, string unit) in figures)
        {
            AddColumn(new FigureColumn(figure, title, unit, ratio: false), new FigureColumn(figure, title, unit, ratio: true));
        }
    }
}

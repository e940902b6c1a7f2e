using BenchmarkDotNet.Configs;

namespace Klondike.Bench;

/// <summary>The figures of the window sessions, each beside its ratio to the floor's.</summary>
public sealed class WindowConfig : ManualConfig
{
    public const string Idle = "IdleCores";
    public const string Drag = "DragCores";
    public const string Peak = "PeakMemory";
    public const string FirstFrame = "FirstFrame";
    public const string Latency = "KeyToPixels";

    public WindowConfig()
    {
        (string Figure, string Title, string Unit)[] figures =
        {
            (Idle, "Idle CPU", "cores"),
            (Drag, "Drag CPU", "cores"),
            (Peak, "Peak memory", "MiB"),
            (FirstFrame, "First frame", "ms"),
            (Latency, "Key to pixels", "ms"),
        };
        foreach ((string figure, string title, string unit) in figures)
        {
            AddColumn(new FigureColumn(figure, title, unit, ratio: false), new FigureColumn(figure, title, unit, ratio: true));
        }
    }
}

using System.Diagnostics;
using Klondike.Engine.Hosting;

namespace Klondike.Desktop.Host;

/// <summary>The engine clock of the real window: seconds since the game started.</summary>
public sealed class StopwatchClock : IClock
{
    private readonly Stopwatch watch = Stopwatch.StartNew();

    public float Now => (float)watch.Elapsed.TotalSeconds;

    /// <summary>The same clock in double precision, for the backend's own timing.</summary>
    public double Seconds => watch.Elapsed.TotalSeconds;
}

namespace Klondike.Engine.Hosting;

/// <summary>A clock that moves only when told to.</summary>
public sealed class ManualClock : IClock
{
    public float Now { get; set; }

    public void Advance(float seconds) => Now += seconds;
}

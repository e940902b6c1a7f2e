namespace Klondike.Engine.Hosting;

/// <summary>
/// What the host decided in a frame: whether the frame was drawn, and how long after the frame's
/// start the backend may wait for input before it runs the next one.
/// </summary>
public readonly record struct FramePlan(bool Drawn, float Wait)
{
    /// <summary>No wait: the next frame follows at the frame rate.</summary>
    public bool KeepsMoving => Wait <= 0f;

    /// <summary>Nothing is due at all: only input, a resize or a wake from outside starts the next frame.</summary>
    public bool WaitsForInput => float.IsPositiveInfinity(Wait);
}

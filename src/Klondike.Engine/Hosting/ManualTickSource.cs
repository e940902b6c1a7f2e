namespace Klondike.Engine.Hosting;

/// <summary>A tick count the caller sets, so shuffles repeat in tests.</summary>
public sealed class ManualTickSource : ITickSource
{
    public int Milliseconds { get; set; } = 12345;
}

namespace Klondike.Engine.Hosting;

/// <summary>Seconds since the application started; read once at the start of each frame.</summary>
public interface IClock
{
    float Now { get; }
}

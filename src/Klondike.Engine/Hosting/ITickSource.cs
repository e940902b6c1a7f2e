namespace Klondike.Engine.Hosting;

/// <summary>The system's millisecond tick count, which seeds every shuffle.</summary>
public interface ITickSource
{
    int Milliseconds { get; }
}

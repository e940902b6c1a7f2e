namespace Klondike.Platform;

/// <summary>The system's millisecond tick count, which seeds every shuffle.</summary>
public interface ITickSource
{
    int Milliseconds { get; }
}

namespace Klondike.Platform.Hosting;

/// <summary>The drawable size in pixels, as settled after any live resize.</summary>
public interface IScreen
{
    int Width { get; }

    int Height { get; }
}

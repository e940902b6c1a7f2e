namespace Klondike.Engine.Hosting;

/// <summary>The drawable size in pixels, as settled after any live resize.</summary>
public interface IScreen
{
    int Width { get; }

    int Height { get; }

    /// <summary>True while the window is out of sight: minimised or hidden by the window system.</summary>
    bool Hidden => false;
}

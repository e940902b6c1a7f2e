namespace Klondike.Engine.Hosting;

/// <summary>The drawable size in pixels, as settled after any live resize.</summary>
public interface IScreen
{
    int Width { get; }

    int Height { get; }

    /// <summary>True while the window is out of sight: minimised, or unmapped by the window manager (on another desktop).</summary>
    bool Hidden => false;
}

namespace Klondike.Engine.Hosting;

/// <summary>The drawable size in pixels, as settled after any live resize.</summary>
public interface IScreen
{
    int Width { get; }

    int Height { get; }

    /// <summary>True while the window is out of sight: minimised, or unmapped by the window manager (on another desktop).</summary>
    bool Hidden => false;

    /// <summary>The size the host draws its frames at from now on; a window of another size shows them letterboxed.</summary>
    void FramesAt(int width, int height)
    {
    }
}

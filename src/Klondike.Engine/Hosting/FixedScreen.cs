namespace Klondike.Engine.Hosting;

/// <summary>A screen whose size the caller sets.</summary>
public sealed class FixedScreen : IScreen
{
    public FixedScreen(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; set; }

    public int Height { get; set; }

    public bool Hidden { get; set; }
}

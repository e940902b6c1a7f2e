namespace Klondike.Engine.Hosting;

/// <summary>One monitor's part of the screen, in screen pixels from the screen's top-left corner.</summary>
public readonly record struct ScreenArea(int X, int Y, int Width, int Height)
{
    /// <summary>How many pixels of the rectangle lie on this area; 64 bits, for rectangles as wild as a file can hold.</summary>
    public long Overlap(long x, long y, long width, long height)
    {
        long across = System.Math.Min(X + (long)Width, x + width) - System.Math.Max(X, x);
        long down = System.Math.Min(Y + (long)Height, y + height) - System.Math.Max(Y, y);
        return across > 0 && down > 0 ? across * down : 0;
    }
}

using System;

namespace Klondike.Platform;

/// <summary>
/// An image the renderer can draw. Its pixels are made on first use, so a headless host,
/// which never draws, never pays for painting the art.
/// </summary>
public sealed class Texture
{
    private readonly Func<Bitmap> paint;
    private Bitmap? pixels;

    public Texture(int width, int height, Func<Bitmap> paint)
    {
        Width = width;
        Height = height;
        this.paint = paint;
    }

    public Texture(Bitmap bitmap)
        : this(bitmap.Width, bitmap.Height, () => bitmap)
    {
        pixels = bitmap;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Set when the resource loader lets the texture go; the backend frees its copy.</summary>
    public bool IsReleased { get; private set; }

    public bool IsPainted => pixels != null;

    public Bitmap GetPixels()
    {
        if (pixels == null)
        {
            Bitmap painted = paint();
            if (painted.Width != Width || painted.Height != Height)
            {
                throw new InvalidOperationException("painted bitmap does not match its texture size");
            }

            pixels = painted;
        }

        return pixels;
    }

    public void Release()
    {
        IsReleased = true;
        pixels = null;
    }
}

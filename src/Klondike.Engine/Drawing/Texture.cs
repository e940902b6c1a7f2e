using System;
using Klondike.Engine.Raster;

namespace Klondike.Engine.Drawing;

/// <summary>
/// An image the renderer can draw. Its pixels are made on first use, so a headless host,
/// which never draws, never pays for painting the art.
/// </summary>
public sealed class Texture
{
    private readonly Func<Bitmap>? paint;
    private Bitmap? pixels;

    public Texture(int width, int height, Func<Bitmap> paint)
    {
        Width = width;
        Height = height;
        this.paint = paint;
    }

    /// <summary>A texture of a picture already made; once its pixels are taken there are none to give again.</summary>
    public Texture(Bitmap bitmap)
    {
        Width = bitmap.Width;
        Height = bitmap.Height;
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
            if (paint == null)
            {
                throw new InvalidOperationException("the picture's pixels were handed over and cannot be made again");
            }

            Bitmap painted = paint();
            if (painted.Width != Width || painted.Height != Height)
            {
                throw new InvalidOperationException("painted bitmap does not match its texture size");
            }

            pixels = painted;
        }

        return pixels;
    }

    /// <summary>
    /// Hands the pixels over for good, to a renderer that keeps its own copy: the texture holds
    /// none any more, so the memory goes as soon as the copy is made.
    /// </summary>
    public Bitmap TakePixels()
    {
        Bitmap taken = GetPixels();
        pixels = null;
        return taken;
    }

    public void Release()
    {
        IsReleased = true;
        pixels = null;
    }
}

using System;
using System.Collections.Generic;
using System.Threading.Tasks;
using Klondike.Platform;
using Raylib_cs;
using Texture = Klondike.Platform.Texture;

namespace Klondike.Desktop;

/// <summary>
/// The GPU copy of each of the game's textures, uploaded on first draw (which is when the art is
/// painted) and freed once the game releases the texture.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private readonly Dictionary<Texture, Texture2D> uploaded = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture> released = new();

    private readonly List<Texture> unpainted = new();

    public int Count => uploaded.Count;

    /// <summary>
    /// Paints, side by side on worker threads, the textures a frame shows for the first time
    /// (at start-up: the card sheet, the table sheet and the felt), so the first frame waits for
    /// the slowest of them, not for all in turn.
    /// </summary>
    public void PaintNew(DrawList frame)
    {
        unpainted.Clear();
        foreach (DrawCommand command in frame.Commands)
        {
            Texture? texture = command.Texture;
            if (texture != null && !texture.IsPainted && !texture.IsReleased && !uploaded.ContainsKey(texture) && !unpainted.Contains(texture))
            {
                unpainted.Add(texture);
            }
        }

        if (unpainted.Count < 2)
        {
            return;
        }

        try
        {
            Parallel.ForEach(unpainted, texture => texture.GetPixels());
        }
        catch (AggregateException)
        {
            // A painter that fails is run again on this thread at upload, where its error shows as usual.
        }
    }

    /// <summary>The GPU texture for a game texture; none for one already released.</summary>
    public Texture2D? Get(Texture texture)
    {
        if (uploaded.TryGetValue(texture, out Texture2D gpu))
        {
            return gpu;
        }

        if (texture.IsReleased)
        {
            return null;
        }

        gpu = Upload(texture.GetPixels());
        uploaded[texture] = gpu;
        return gpu;
    }

    /// <summary>Frees the GPU copies of textures the game has let go.</summary>
    public void Sweep()
    {
        released.Clear();
        foreach (Texture texture in uploaded.Keys)
        {
            if (texture.IsReleased)
            {
                released.Add(texture);
            }
        }

        foreach (Texture texture in released)
        {
            Raylib.UnloadTexture(uploaded[texture]);
            uploaded.Remove(texture);
        }
    }

    public void Dispose()
    {
        foreach (Texture2D gpu in uploaded.Values)
        {
            Raylib.UnloadTexture(gpu);
        }

        uploaded.Clear();
    }

    /// <summary>
    /// Uploads with premultiplied alpha, so filtered edges blend into the table instead of
    /// picking up the dark colour of the transparent pixels around them.
    /// </summary>
    private static unsafe Texture2D Upload(Bitmap bitmap)
    {
        byte[] pixels = new byte[bitmap.Pixels.Length];
        byte[] source = bitmap.Pixels;
        for (int i = 0; i < pixels.Length; i += 4)
        {
            int alpha = source[i + 3];
            pixels[i] = (byte)((source[i] * alpha + 127) / 255);
            pixels[i + 1] = (byte)((source[i + 1] * alpha + 127) / 255);
            pixels[i + 2] = (byte)((source[i + 2] * alpha + 127) / 255);
            pixels[i + 3] = (byte)alpha;
        }

        fixed (byte* data = pixels)
        {
            var image = new Image
            {
                Data = data,
                Width = bitmap.Width,
                Height = bitmap.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            Texture2D gpu = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
            return gpu;
        }
    }
}

using System;
using System.Collections.Generic;
using System.Threading.Tasks;
using Klondike.Engine.Drawing;
using Klondike.Engine.Raster;
using Raylib_cs;
using Texture = Klondike.Engine.Drawing.Texture;

namespace Klondike.Desktop.Rendering;

/// <summary>
/// The GPU copy of each of the game's textures. The art is painted on worker threads (a sheet as
/// soon as the game makes it, anything else on first draw), uploaded on first draw and freed once
/// the game releases the texture. The pixels are taken from the texture for the upload, so no CPU
/// copy outlives it.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private readonly Dictionary<Texture, Texture2D> uploaded = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture> released = new();
    private readonly List<Texture> unpainted = new();
    private readonly Dictionary<Texture, Task<byte[]>> painting = new(ReferenceEqualityComparer.Instance);

    public int Count => uploaded.Count;

    /// <summary>
    /// Starts painting, on a worker thread, the textures of a sprite sheet the game has just made:
    /// the card sheet is ready sooner when it is painted while the game goes on setting up.
    /// </summary>
    public void PaintSoon(object resource)
    {
        // A sheet is drawn as soon as it is made; a single picture may be one of a choice never shown.
        if (resource is IEnumerable<Sprite> sheet)
        {
            foreach (Sprite sprite in sheet)
            {
                PaintSoon(sprite.Texture);
            }
        }
    }

    /// <summary>
    /// Paints, side by side on worker threads, the textures a frame shows for the first time and
    /// uploads them, so a frame waits for the slowest painter, not for all in turn.
    /// </summary>
    public void Prepare(DrawList frame)
    {
        unpainted.Clear();
        foreach (DrawCommand command in frame.Commands)
        {
            Texture? texture = command.Texture;
            if (texture != null && !texture.IsReleased && !uploaded.ContainsKey(texture) && !unpainted.Contains(texture))
            {
                unpainted.Add(texture);
            }
        }

        foreach (Texture texture in unpainted)
        {
            PaintSoon(texture);
        }

        foreach (Texture texture in unpainted)
        {
            _ = Get(texture);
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

        gpu = Upload(texture.Width, texture.Height, Painted(texture));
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

        released.Clear();
        foreach ((Texture texture, Task<byte[]> task) in painting)
        {
            if (texture.IsReleased && task.IsCompleted)
            {
                released.Add(texture);
            }
        }

        foreach (Texture texture in released)
        {
            painting.Remove(texture);
        }
    }

    public void Dispose()
    {
        foreach (Task<byte[]> task in painting.Values)
        {
            try
            {
                task.Wait();
            }
            catch (AggregateException)
            {
                // A painter that failed left nothing to free.
            }
        }

        painting.Clear();
        foreach (Texture2D gpu in uploaded.Values)
        {
            Raylib.UnloadTexture(gpu);
        }

        uploaded.Clear();
    }

    private void PaintSoon(Texture texture)
    {
        if (!texture.IsPainted && !texture.IsReleased && !painting.ContainsKey(texture))
        {
            painting[texture] = Task.Run(() => Premultiplied(texture.TakePixels()));
        }
    }

    /// <summary>The pixels to upload: from the worker, or painted here, where a failed painter fails again with its own error.</summary>
    private byte[] Painted(Texture texture)
    {
        if (painting.Remove(texture, out Task<byte[]>? task))
        {
            try
            {
                return task.Result;
            }
            catch (AggregateException)
            {
                // Painted again below.
            }
        }

        return Premultiplied(texture.TakePixels());
    }

    /// <summary>
    /// Premultiplied alpha, so filtered edges blend into the table instead of picking up the
    /// dark colour of the transparent pixels around them. Made in place: the bitmap was handed over.
    /// </summary>
    private static byte[] Premultiplied(Bitmap bitmap)
    {
        byte[] pixels = bitmap.Pixels;
        for (int i = 0; i < pixels.Length; i += 4)
        {
            int alpha = pixels[i + 3];
            if (alpha != 255)
            {
                pixels[i] = (byte)((pixels[i] * alpha + 127) / 255);
                pixels[i + 1] = (byte)((pixels[i + 1] * alpha + 127) / 255);
                pixels[i + 2] = (byte)((pixels[i + 2] * alpha + 127) / 255);
            }
        }

        return pixels;
    }

    private static unsafe Texture2D Upload(int width, int height, byte[] pixels)
    {
        fixed (byte* data = pixels)
        {
            var image = new Image
            {
                Data = data,
                Width = width,
                Height = height,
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

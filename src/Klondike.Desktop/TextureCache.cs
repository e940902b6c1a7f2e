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
    private readonly Dictionary<Texture, Task> painting = new(ReferenceEqualityComparer.Instance);

    public int Count => uploaded.Count;

    /// <summary>
    /// Starts painting, on a worker thread, the textures of a resource the game has just made:
    /// the card sheet is ready sooner when it is painted while the game goes on setting up.
    /// </summary>
    public void PaintSoon(object resource)
    {
        switch (resource)
        {
            case Sprite sprite:
                PaintSoon(sprite.Texture);
                break;
            case IEnumerable<Sprite> sprites:
                foreach (Sprite sprite in sprites)
                {
                    PaintSoon(sprite.Texture);
                }

                break;
        }
    }

    /// <summary>
    /// Paints, side by side on worker threads, the textures a frame shows for the first time and
    /// waits for them, so a frame waits for the slowest painter, not for all in turn.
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

        foreach (Texture texture in unpainted)
        {
            PaintSoon(texture);
        }

        foreach (Texture texture in unpainted)
        {
            WaitForPaint(texture);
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

        WaitForPaint(texture);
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

        released.Clear();
        foreach ((Texture texture, Task task) in painting)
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
        foreach (Task task in painting.Values)
        {
            task.Wait();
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
            painting[texture] = Task.Run(() => texture.GetPixels());
        }
    }

    /// <summary>Waits for a texture's painting; a painter that failed runs again here, where its error shows as usual.</summary>
    private void WaitForPaint(Texture texture)
    {
        if (painting.Remove(texture, out Task? task))
        {
            try
            {
                task.Wait();
            }
            catch (AggregateException)
            {
                // GetPixels paints again on this thread and throws the painter's own error.
            }
        }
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

using System;
using System.Collections.Generic;
using Klondike.Engine.Drawing;
using Klondike.Engine.Hosting;

namespace Klondike.Engine.Scenes;

/// <summary>
/// Resources by path, made by the game's own generators and cached until released. A generator
/// may make a new resource when the screen size it was made for has changed.
/// </summary>
public sealed class ResourceLoader
{
    private readonly GameHost host;
    private readonly Dictionary<string, Func<GameHost, object?>> generators = new();
    private readonly Dictionary<string, (object? Value, int Width, int Height)> cache = new();
    private readonly HashSet<string> sizeDependentPaths = new();

    internal ResourceLoader(GameHost host)
    {
        this.host = host;
    }

    /// <summary>Raised when a generator has made a resource; a backend may start preparing its textures.</summary>
    public event Action<object>? Made;

    /// <summary>Registers a generator for a path; with sizeDependent it is run again when the screen size differs.</summary>
    public void Register(string path, Func<GameHost, object?> generator, bool sizeDependent = false)
    {
        generators[path] = generator;
        if (sizeDependent)
        {
            sizeDependentPaths.Add(path);
        }

        cache.Remove(path);
    }

    /// <summary>The resource at a path, or none when nothing makes it.</summary>
    public T? Load<T>(string path)
        where T : class
    {
        if (cache.TryGetValue(path, out (object? Value, int Width, int Height) entry)
            && (!sizeDependentPaths.Contains(path) || (entry.Width == host.ScreenWidth && entry.Height == host.ScreenHeight)))
        {
            return entry.Value as T;
        }

        if (!generators.TryGetValue(path, out Func<GameHost, object?>? generator))
        {
            return null;
        }

        if (cache.TryGetValue(path, out entry))
        {
            ReleaseValue(entry.Value);
        }

        object? value = generator(host);
        cache[path] = (value, host.ScreenWidth, host.ScreenHeight);
        if (value != null)
        {
            Made?.Invoke(value);
        }

        return value as T;
    }

    /// <summary>All sprites of a sheet, in sheet order; empty when there is none.</summary>
    public IReadOnlyList<Sprite> LoadAll(string path) => Load<IReadOnlyList<Sprite>>(path) ?? Array.Empty<Sprite>();

    public void Release(string path)
    {
        if (cache.Remove(path, out (object? Value, int Width, int Height) entry))
        {
            ReleaseValue(entry.Value);
        }
    }

    private static void ReleaseValue(object? value)
    {
        switch (value)
        {
            case Sprite sprite:
                sprite.Texture.Release();
                break;
            case IReadOnlyList<Sprite> sprites:
                var seen = new HashSet<Texture>();
                foreach (Sprite sprite in sprites)
                {
                    if (seen.Add(sprite.Texture))
                    {
                        sprite.Texture.Release();
                    }
                }

                break;
        }
    }
}

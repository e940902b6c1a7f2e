using System;
using System.Globalization;
using System.IO;
using System.Text.Json;
using Klondike.Engine.Storage;

namespace Klondike.Engine.Hosting;

/// <summary>
/// Where the window was left: its position and size when not maximised (in screen pixels, the
/// drawable area's top-left corner), and whether it was maximised. Kept in a small file of its own
/// beside the preferences, so the game's own keys stay as they are.
/// </summary>
public sealed record WindowPlace(int X, int Y, int Width, int Height, bool Maximized)
{
    public const string FILE_NAME = "window.json";

    /// <summary>The file is a handful of numbers; anything larger is not ours.</summary>
    private const int MaxBytes = 4096;

    /// <summary>The place kept in the folder, or none when there is no such file or it does not read.</summary>
    public static WindowPlace? Load(string dataDirectory, GameLog? log = null)
    {
        string path = Path.Combine(dataDirectory, FILE_NAME);
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            string? text = DataFiles.ReadAllText(path, MaxBytes, out string? refused);
            if (text == null)
            {
                log?.Line(FILE_NAME + " is not read: " + refused);
                return null;
            }

            using JsonDocument document = JsonDocument.Parse(text);
            JsonElement root = document.RootElement;
            var place = new WindowPlace(
                root.GetProperty(nameof(X)).GetInt32(),
                root.GetProperty(nameof(Y)).GetInt32(),
                root.GetProperty(nameof(Width)).GetInt32(),
                root.GetProperty(nameof(Height)).GetInt32(),
                root.GetProperty(nameof(Maximized)).GetBoolean());
            if (place.Width <= 0 || place.Height <= 0)
            {
                log?.Line(FILE_NAME + " holds no size, the window opens at its default place");
                return null;
            }

            return place;
        }
        catch (Exception error) when (error is JsonException or InvalidOperationException or FormatException or IOException or UnauthorizedAccessException or System.Collections.Generic.KeyNotFoundException)
        {
            log?.Line(FILE_NAME + " does not read, the window opens at its default place: " + error.Message);
            return null;
        }
    }

    /// <summary>Hands the place to the files' writer, which writes it atomically and tells a failure once.</summary>
    public FileWrite Save(string dataDirectory, DataFiles files)
    {
        string text = string.Create(CultureInfo.InvariantCulture, $"{{ \"{nameof(X)}\": {X}, \"{nameof(Y)}\": {Y}, \"{nameof(Width)}\": {Width}, \"{nameof(Height)}\": {Height}, \"{nameof(Maximized)}\": {(Maximized ? "true" : "false")} }}\n");
        return files.Write(Path.Combine(dataDirectory, FILE_NAME), text);
    }

    /// <summary>
    /// The place moved so the whole window lies on the screen's area (a monitor that was unplugged,
    /// a smaller resolution); none when its size no longer fits there, so the default is taken.
    /// </summary>
    public WindowPlace? FittedTo(int areaX, int areaY, int areaWidth, int areaHeight, int minWidth, int minHeight)
    {
        if (Width > areaWidth || Height > areaHeight || Width < minWidth || Height < minHeight)
        {
            return null;
        }

        int x = Math.Clamp(X, areaX, areaX + areaWidth - Width);
        int y = Math.Clamp(Y, areaY, areaY + areaHeight - Height);
        return this with { X = x, Y = y };
    }
}

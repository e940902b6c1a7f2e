using System;
using System.IO;

namespace Klondike.Desktop.Host;

/// <summary>The per-user folder where the game keeps its preferences, saved game and log.</summary>
public static class DataFolder
{
    public const string APP_FOLDER = "Klondike";

    public static string Resolve()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), APP_FOLDER);
        }

        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Application Support", APP_FOLDER);
        }

        // The XDG rule: a relative XDG_DATA_HOME is invalid and is ignored.
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(root, APP_FOLDER);
    }
}

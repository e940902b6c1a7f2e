using System;
using System.IO;
using Klondike.Desktop.Host;

namespace Klondike.Desktop.Mac;

/// <summary>macOS: the data folder under Application Support, Arial or Verdana, links through open.</summary>
public sealed class MacSystem : DesktopSystem
{
    // "Resource temporarily unavailable" on the BSDs: the lock is held by another process.
    private const int WouldBlock = 35;

    private static readonly string[] regular =
    {
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
        "/System/Library/Fonts/Supplemental/Verdana.ttf",
    };

    private static readonly string[] bold =
    {
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "/System/Library/Fonts/Supplemental/Verdana Bold.ttf",
    };

    public override string DataFolder() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support", APP_FOLDER);

    public override string? FindFont(bool bold) => Array.Find(bold ? MacSystem.bold : regular, File.Exists);

    public override SystemUrlOpener MakeUrlOpener() => new MacUrlOpener();

    public override INativeWindow PrepareWindow() => new MacWindow();

    public override bool HeldElsewhere(IOException failure) => (failure.HResult & 0xFFFF) == WouldBlock;
}

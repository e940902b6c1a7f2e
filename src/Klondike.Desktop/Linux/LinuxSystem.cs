using System;
using System.Collections.Generic;
using System.IO;
using System.Runtime.Versioning;
using Klondike.Desktop.Host;
using Klondike.Engine.Hosting;

namespace Klondike.Desktop.Linux;

/// <summary>Linux and other free desktops: the XDG data folder made private to the player, fontconfig's fonts, xdg-open's links, the window on X, and a second start's socket in the player's runtime folder.</summary>
[UnsupportedOSPlatform("windows")]
public sealed class LinuxSystem : DesktopSystem
{
    // "Resource temporarily unavailable" (EAGAIN, EWOULDBLOCK): the lock is held by another process.
    private const int WouldBlock = 11;

    private IReadOnlyList<ScreenArea>? screens;

    public override string DataFolder()
    {
        // The XDG rule: a relative XDG_DATA_HOME is invalid and is ignored.
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(root, APP_FOLDER);
    }

    public override string? FindFont(bool bold) => FontConfig.Find(bold);

    public override SystemUrlOpener MakeUrlOpener() => new XdgUrlOpener();

    public override INativeWindow PrepareWindow() => X11Window.Prepare();

    public override string? DisplayProblem()
    {
        string? problem = X11Display.Problem(out IReadOnlyList<ScreenArea>? monitors);
        screens = monitors;
        return problem;
    }

    public override IReadOnlyList<ScreenArea>? Screens() => screens;

    public override bool HeldElsewhere(IOException failure) => (failure.HResult & 0xFFFF) == WouldBlock;

    public override void MakeDataFolder(string folder) => PrivateFiles.MakeFolder(folder);

    public override FileStream OpenLock(string path) => PrivateFiles.OpenLock(path);

    public override IGameDoor MakeDoor(string name) => new SocketDoor(name);
}

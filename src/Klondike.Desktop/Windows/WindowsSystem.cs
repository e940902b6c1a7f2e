using System;
using System.Collections.Generic;
using System.IO;
using System.IO.Pipes;
using System.Runtime.Versioning;
using Klondike.Desktop.Host;
using Klondike.Engine.Hosting;

namespace Klondike.Desktop.Windows;

/// <summary>Windows: the data folder in the roaming AppData, the fonts folder's fonts, links through the shell, the window's own procedure.</summary>
[SupportedOSPlatform("windows")]
public sealed class WindowsSystem : DesktopSystem
{
    private const int SharingViolation = 32;
    private const int LockViolation = 33;

    public override string DataFolder() => Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), APP_FOLDER);

    public override string? FindFont(bool bold) => WindowsFonts.Find(bold);

    public override SystemUrlOpener MakeUrlOpener() => new ShellUrlOpener();

    public override INativeWindow PrepareWindow() => new Win32Window();

    public override bool HeldElsewhere(IOException failure) => (failure.HResult & 0xFFFF) is SharingViolation or LockViolation;

    public override string ProgramName => "Klondike.exe";

    public override Action<NamedPipeClientStream>? BeforeAskingToComeForward => WindowsForeground.AllowServer;

    public override void KeepSmallest(int width, int height) => WindowsWindowHook.KeepSmallest(width, height);

    public override IReadOnlyList<ScreenArea>? Screens() => WindowsScreens.Find();

    public override void BringToFront() => WindowsForeground.Raise();

    public override void BeforeAnswering() => ParentConsole.Attach();
}

using System.Diagnostics;
using System.Runtime.Versioning;
using Klondike.Desktop.Host;
using Microsoft.Win32;

namespace Klondike.Desktop.Windows;

/// <summary>
/// Links on Windows: the shell's "open" (ShellExecuteEx) hands the URL to the program registered
/// for its scheme, no command line involved; .NET makes the call on a thread set up for the shell.
/// A scheme has a program when the registry marks its class as a URL protocol.
/// </summary>
[SupportedOSPlatform("windows")]
public sealed class ShellUrlOpener : SystemUrlOpener
{
    public override void Open(string url) => Start(new ProcessStartInfo(url) { UseShellExecute = true, Verb = "open" }, url);

    public override bool HasHandler(string scheme)
    {
        using RegistryKey? key = Registry.ClassesRoot.OpenSubKey(scheme);
        return key?.GetValue("URL Protocol") != null;
    }
}

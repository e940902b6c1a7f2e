using System;
using System.ComponentModel;
using System.Diagnostics;
using Klondike.Platform;

namespace Klondike.Desktop;

/// <summary>Opens a URL with the system's opener, the URL passed as one argument and never through a shell.</summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    /// <summary>Where a failure to open is written; set once the host's log exists.</summary>
    public GameLog? Log { get; set; }

    public void Open(string url)
    {
        var start = new ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows())
        {
            start.FileName = "explorer.exe";
        }
        else if (OperatingSystem.IsMacOS())
        {
            start.FileName = "open";
        }
        else
        {
            start.FileName = "xdg-open";
        }

        start.ArgumentList.Add(url);
        try
        {
            using Process? opener = Process.Start(start);
        }
        catch (Win32Exception error)
        {
            Log?.Line("Could not open " + url + ": " + error.Message);
        }
    }
}

using System.ComponentModel;
using System.Diagnostics;
using Klondike.Engine.Hosting;

namespace Klondike.Desktop.Host;

/// <summary>Opens a URL with the system's opener, the URL passed as one argument and never through a shell.</summary>
public abstract class SystemUrlOpener : IUrlOpener
{
    /// <summary>Where a failure to open is written; set once the host's log exists.</summary>
    public GameLog? Log { get; set; }

    public abstract void Open(string url);

    public abstract bool HasHandler(string scheme);

    /// <summary>Starts the program with the URL as its one argument.</summary>
    protected void OpenWith(string program, string url)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        start.ArgumentList.Add(url);
        Start(start, url);
    }

    /// <summary>Starts the opener, writing to the log when it cannot be.</summary>
    protected void Start(ProcessStartInfo start, string url)
    {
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

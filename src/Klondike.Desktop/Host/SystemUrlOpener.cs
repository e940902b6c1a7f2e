using System;
using System.ComponentModel;
using System.Diagnostics;
using Klondike.Engine.Hosting;

namespace Klondike.Desktop.Host;

/// <summary>Opens a URL with the system's opener, the URL passed as one argument and never through a shell.</summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    /// <summary>How long the question for a scheme's program may take before the answer counts as none.</summary>
    private const int AskMilliseconds = 2000;

    /// <summary>Where a failure to open is written; set once the host's log exists.</summary>
    public GameLog? Log { get; set; }

    public void Open(string url)
    {
        if (OperatingSystem.IsWindows())
        {
            OpenThroughShell(url);
            return;
        }

        var start = new ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsMacOS())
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

    public bool HasHandler(string scheme)
    {
        if (OperatingSystem.IsWindows())
        {
            using Microsoft.Win32.RegistryKey? key = Microsoft.Win32.Registry.ClassesRoot.OpenSubKey(scheme);
            return key?.GetValue("URL Protocol") != null;
        }

        if (OperatingSystem.IsMacOS())
        {
            // macOS has no command that names a scheme's program; its browsers take the web's own schemes.
            return scheme is "http" or "https";
        }

        return !string.IsNullOrWhiteSpace(Ask("xdg-mime", "query", "default", "x-scheme-handler/" + scheme));
    }

    /// <summary>
    /// Windows: the shell's "open" (ShellExecuteEx) hands the URL to the program registered for its
    /// scheme, no command line involved; .NET makes the call on a thread set up for the shell.
    /// </summary>
    private void OpenThroughShell(string url)
    {
        var start = new ProcessStartInfo(url) { UseShellExecute = true, Verb = "open" };
        try
        {
            using Process? opened = Process.Start(start);
        }
        catch (Win32Exception error)
        {
            Log?.Line("Could not open " + url + ": " + error.Message);
        }
    }

    /// <summary>What a program prints, or null when it cannot be run, fails or takes too long.</summary>
    private static string? Ask(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        try
        {
            using Process? process = Process.Start(start);
            if (process == null)
            {
                return null;
            }

            System.Threading.Tasks.Task<string> output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(AskMilliseconds))
            {
                process.Kill(entireProcessTree: true);
                return null;
            }

            return process.ExitCode == 0 ? output.Result : null;
        }
        catch (Win32Exception)
        {
            return null;
        }
    }
}

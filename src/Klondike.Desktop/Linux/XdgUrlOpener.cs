using System.ComponentModel;
using System.Diagnostics;
using Klondike.Desktop.Host;

namespace Klondike.Desktop.Linux;

/// <summary>Links on a free desktop: xdg-open opens them, and xdg-mime names the program for a scheme.</summary>
public sealed class XdgUrlOpener : SystemUrlOpener
{
    /// <summary>How long the question for a scheme's program may take before the answer counts as none.</summary>
    private const int AskMilliseconds = 2000;

    public override void Open(string url) => OpenWith("xdg-open", url);

    public override bool HasHandler(string scheme) => !string.IsNullOrWhiteSpace(Ask("xdg-mime", "query", "default", "x-scheme-handler/" + scheme));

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

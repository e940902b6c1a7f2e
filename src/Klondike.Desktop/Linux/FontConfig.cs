using System;
using System.ComponentModel;
using System.Diagnostics;
using System.IO;

namespace Klondike.Desktop.Linux;

/// <summary>A sans-serif TrueType font as fontconfig matches it: DejaVu Sans where it is installed, else the system's sans-serif.</summary>
public static class FontConfig
{
    /// <summary>The path of a regular or bold font file, or none when the system has no usable one.</summary>
    public static string? Find(bool bold) =>
        Match(bold ? "DejaVu Sans:bold" : "DejaVu Sans") ?? Match(bold ? "sans-serif:bold" : "sans-serif");

    /// <summary>fontconfig's best file for a pattern, when it is a TrueType file raylib can read.</summary>
    private static string? Match(string pattern)
    {
        var start = new ProcessStartInfo("fc-match")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add("-f");
        start.ArgumentList.Add("%{file}");
        start.ArgumentList.Add(pattern);
        try
        {
            using Process? match = Process.Start(start);
            if (match == null)
            {
                return null;
            }

            string path = match.StandardOutput.ReadToEnd().Trim();
            match.WaitForExit();
            bool trueType = path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);
            return match.ExitCode == 0 && trueType && File.Exists(path) ? path : null;
        }
        catch (Win32Exception)
        {
            // No fontconfig on this system.
            return null;
        }
    }
}

using System;
using System.Collections.Generic;
using System.ComponentModel;
using System.Diagnostics;
using System.IO;
using Klondike.Desktop.Windows;

namespace Klondike.Desktop.Fonts;

/// <summary>Finds a sans-serif TrueType font installed on this system; no font ships with the game.</summary>
public static class SystemFonts
{
    private static readonly string[] macRegular =
    {
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
        "/System/Library/Fonts/Supplemental/Verdana.ttf",
    };

    private static readonly string[] macBold =
    {
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "/System/Library/Fonts/Supplemental/Verdana Bold.ttf",
    };

    /// <summary>The path of a regular or bold font file, or none when the system has no usable one.</summary>
    public static string? Find(bool bold)
    {
        if (OperatingSystem.IsWindows())
        {
            return WindowsFonts.Find(bold);
        }

        if (OperatingSystem.IsMacOS())
        {
            return FirstExisting(bold ? macBold : macRegular);
        }

        return FontConfigMatch(bold ? "DejaVu Sans:bold" : "DejaVu Sans")
            ?? FontConfigMatch(bold ? "sans-serif:bold" : "sans-serif");
    }

    private static string? FirstExisting(IEnumerable<string> paths)
    {
        foreach (string path in paths)
        {
            if (File.Exists(path))
            {
                return path;
            }
        }

        return null;
    }

    /// <summary>fontconfig's best file for a pattern, when it is a TrueType file raylib can read.</summary>
    private static string? FontConfigMatch(string pattern)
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

using System;
using System.Collections.Generic;
using System.IO;
using System.Runtime.Versioning;
using Microsoft.Win32;

namespace Klondike.Desktop.Windows;

/// <summary>
/// A sans-serif TrueType font on Windows: Segoe UI, Arial, Tahoma or Verdana from the fonts folder
/// (under Wine also from Wine's own fonts, where its Tahoma lives), else any TrueType font the
/// system lists as installed.
/// </summary>
[SupportedOSPlatform("windows")]
public static class WindowsFonts
{
    private static readonly (string Regular, string Bold)[] named =
    {
        ("segoeui.ttf", "segoeuib.ttf"),
        ("arial.ttf", "arialbd.ttf"),
        ("tahoma.ttf", "tahomabd.ttf"),
        ("verdana.ttf", "verdanab.ttf"),
    };

    // Where Windows lists its installed fonts (all users, this user) and where Wine lists the host's.
    private static readonly (RegistryKey Root, string Path)[] lists =
    {
        (Registry.LocalMachine, @"SOFTWARE\Microsoft\Windows NT\CurrentVersion\Fonts"),
        (Registry.CurrentUser, @"SOFTWARE\Microsoft\Windows NT\CurrentVersion\Fonts"),
        (Registry.LocalMachine, @"SOFTWARE\Microsoft\Windows\CurrentVersion\Fonts"),
    };

    private static readonly string[] slanted = { "Italic", "Oblique" };

    /// <summary>The path of a regular or bold font file, or none when the system has no usable one.</summary>
    public static string? Find(bool bold)
    {
        string fonts = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (string.IsNullOrEmpty(fonts))
        {
            fonts = Path.Combine(Environment.GetEnvironmentVariable("WINDIR") ?? @"C:\Windows", "Fonts");
        }

        var folders = new List<string> { fonts };
        string? wine = WineFonts();
        if (wine != null)
        {
            folders.Add(wine);
        }

        foreach ((string regular, string boldFile) in named)
        {
            foreach (string folder in folders)
            {
                string path = Path.Combine(folder, bold ? boldFile : regular);
                if (File.Exists(path))
                {
                    return path;
                }
            }
        }

        return Listed(fonts, bold);
    }

    /// <summary>Wine's own fonts folder, named by the variable Wine gives every program ("\??\Z:\usr\share\wine"); none elsewhere.</summary>
    internal static string? WineFonts()
    {
        string? data = Environment.GetEnvironmentVariable("WINEDATADIR");
        if (string.IsNullOrEmpty(data))
        {
            return null;
        }

        if (data.StartsWith(@"\??\", StringComparison.Ordinal))
        {
            data = data.Substring(4);
        }

        return Path.Combine(data, "fonts");
    }

    /// <summary>The first listed TrueType file of the weight, a "Sans" family first, by name otherwise.</summary>
    private static string? Listed(string fonts, bool bold)
    {
        var found = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach ((RegistryKey root, string keyPath) in lists)
        {
            try
            {
                using RegistryKey? key = root.OpenSubKey(keyPath);
                if (key == null)
                {
                    continue;
                }

                foreach (string name in key.GetValueNames())
                {
                    if (key.GetValue(name) is not string file || !file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase)
                        || name.Contains("Bold", StringComparison.OrdinalIgnoreCase) != bold
                        || Array.Exists(slanted, word => name.Contains(word, StringComparison.OrdinalIgnoreCase)))
                    {
                        continue;
                    }

                    // A bare file name lies in the fonts folder.
                    string path = Path.IsPathRooted(file) ? file : Path.Combine(fonts, file);
                    string rank = (name.Contains("Sans", StringComparison.OrdinalIgnoreCase) ? "0" : "1") + name;
                    found.TryAdd(rank, path);
                }
            }
            catch (Exception error) when (error is System.Security.SecurityException or UnauthorizedAccessException or IOException)
            {
                // An unreadable list is no list.
            }
        }

        foreach (string path in found.Values)
        {
            if (File.Exists(path))
            {
                return path;
            }
        }

        return null;
    }
}

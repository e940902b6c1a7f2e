using System;
using System.IO;
using System.Linq;
using Xunit;

namespace Klondike.Desktop.Tests;

/// <summary>A test that needs a real window; without a display, or without a program it names, it is skipped and says why.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowFactAttribute : FactAttribute
{
    private string? needs;

    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "needs a display (DISPLAY unset); run under Xvfb";
        }
    }

    /// <summary>A program the test runs besides the game, looked for on the PATH.</summary>
    public string? Needs
    {
        get => needs;
        set
        {
            needs = value;
            if (value != null && Skip == null && FindProgram(value) == null)
            {
                Skip = "needs " + value + ", which is not installed";
            }
        }
    }

    /// <summary>The program's path on the PATH, or none.</summary>
    public static string? FindProgram(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, name))
            .FirstOrDefault(File.Exists);
}

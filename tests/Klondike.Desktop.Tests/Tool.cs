using System;
using System.Diagnostics;
using System.IO;
using System.Threading.Tasks;

namespace Klondike.Desktop.Tests;

/// <summary>Runs a window-system tool (xdotool, ImageMagick) with plain arguments and no shell.</summary>
public static class Tool
{
    public static byte[] Run(string name, params string[] arguments) => RunOn(null, name, arguments);

    public static string Text(string name, params string[] arguments) => TextOn(null, name, arguments);

    /// <summary>Runs the tool on the given X display, or on the test's own when none is named.</summary>
    public static byte[] RunOn(string? display, string name, params string[] arguments)
    {
        var start = new ProcessStartInfo(name)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (display != null)
        {
            start.Environment["DISPLAY"] = display;
        }

        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using Process process = Process.Start(start) ?? throw new InvalidOperationException(name + " did not start");
        using var output = new MemoryStream();
        Task copy = process.StandardOutput.BaseStream.CopyToAsync(output);
        Task<string> errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(30_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException(name + " " + string.Join(' ', arguments) + " hung");
        }

        copy.Wait();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{name} {string.Join(' ', arguments)} failed ({process.ExitCode}): {errors.Result.Trim()}");
        }

        return output.ToArray();
    }

    public static string TextOn(string? display, string name, params string[] arguments) => System.Text.Encoding.UTF8.GetString(RunOn(display, name, arguments)).Trim();

    /// <summary>True when the program is on the PATH.</summary>
    public static bool IsInstalled(string name)
    {
        string path = Environment.GetEnvironmentVariable("PATH") ?? string.Empty;
        foreach (string folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (File.Exists(Path.Combine(folder, name)))
            {
                return true;
            }
        }

        return false;
    }
}

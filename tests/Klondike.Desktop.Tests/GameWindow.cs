using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Reflection;
using System.Threading;

namespace Klondike.Desktop.Tests;

/// <summary>
/// The real game, started as its own process on the test's display with a data folder of its
/// own, and driven through the window system like a player would.
/// </summary>
public sealed class GameWindow : IDisposable
{
    private readonly Process process;
    private readonly string dataHome;
    private readonly List<string> output = new();

    private GameWindow(Process process, string dataHome)
    {
        this.process = process;
        this.dataHome = dataHome;
    }

    public string WindowId { get; private set; } = string.Empty;

    public string LogPath => Path.Combine(dataHome, "Klondike", "klondike.log");

    public bool HasExited => process.HasExited;

    public int ExitCode => process.ExitCode;

    /// <summary>What the game printed so far, for failure messages.</summary>
    public string Output
    {
        get
        {
            lock (output)
            {
                return string.Join('\n', output.Where(line => !line.StartsWith("ALSA lib", StringComparison.Ordinal)).TakeLast(40));
            }
        }
    }

    public static string RepositoryRoot => Metadata("RepositoryRoot");

    /// <summary>Starts the game and waits until its window has drawn its first frame.</summary>
    public static GameWindow Start()
    {
        string game = Metadata("GameAssembly");
        if (!File.Exists(game))
        {
            throw new FileNotFoundException("the game was not built", game);
        }

        string dataHome = Path.Combine(Path.GetTempPath(), "klondike-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataHome);
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(game);
        start.Environment["XDG_DATA_HOME"] = dataHome;
        var process = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
        var window = new GameWindow(process, dataHome);
        process.OutputDataReceived += window.Keep;
        process.ErrorDataReceived += window.Keep;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            window.WaitForLogLine("First frame drawn", TimeSpan.FromSeconds(60));
            window.WindowId = window.FindWindow();
        }
        catch
        {
            window.Dispose();
            throw;
        }

        return window;
    }

    /// <summary>The window's drawable size in pixels.</summary>
    public (int Width, int Height) Size()
    {
        (_, _, int width, int height) = Geometry();
        return (width, height);
    }

    /// <summary>
    /// What the display shows where the window is. The screen is read rather than the window
    /// itself: a long-lived Xvfb has been seen to hand back a GL window's own image all black.
    /// </summary>
    public Screenshot Capture() => Screenshot.FromPpm(Tool.Run("import", "-window", "root", "-crop", Crop(), "+repage", "-depth", "8", "ppm:-"));

    public void SavePng(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        Tool.Run("import", "-window", "root", "-crop", Crop(), "+repage", "png:" + path);
    }

    /// <summary>Moves the window to the display's corner and gives it a new size, as a window manager would.</summary>
    public void Resize(int width, int height)
    {
        Tool.Run("xdotool", "windowmove", "--sync", WindowId, "0", "0");
        Tool.Run("xdotool", "windowsize", "--sync", WindowId, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>One click at a window pixel (top-left origin): press and release come in one burst.</summary>
    public void Click(int x, int y)
    {
        Tool.Run("xdotool", "mousemove", "--window", WindowId, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        Tool.Run("xdotool", "click", "1");
    }

    /// <summary>A quick tap of a key, sent to the focused window.</summary>
    public void TapKey(string key)
    {
        Tool.Run("xdotool", "windowfocus", "--sync", WindowId);
        Tool.Run("xdotool", "key", key);
    }

    public bool WaitForExit(TimeSpan timeout) => process.WaitForExit((int)timeout.TotalMilliseconds);

    public void Dispose()
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException)
        {
            // It had already gone.
        }

        process.Dispose();
        try
        {
            Directory.Delete(dataHome, recursive: true);
        }
        catch (IOException)
        {
            // A temporary folder left behind is harmless.
        }
    }

    private (int X, int Y, int Width, int Height) Geometry()
    {
        string[] lines = Tool.Text("xdotool", "getwindowgeometry", "--shell", WindowId).Split('\n');
        int Value(string key) => int.Parse(lines.First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..], CultureInfo.InvariantCulture);
        return (Value("X"), Value("Y"), Value("WIDTH"), Value("HEIGHT"));
    }

    private string Crop()
    {
        (int x, int y, int width, int height) = Geometry();
        return string.Create(CultureInfo.InvariantCulture, $"{width}x{height}+{x}+{y}");
    }

    private static string Metadata(string key) =>
        typeof(GameWindow).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == key).Value
        ?? throw new InvalidOperationException("no " + key + " in the test assembly");

    private void Keep(object sender, DataReceivedEventArgs line)
    {
        if (line.Data != null)
        {
            lock (output)
            {
                output.Add(line.Data);
            }
        }
    }

    private void WaitForLogLine(string text, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (process.HasExited)
            {
                throw new InvalidOperationException($"the game ended ({process.ExitCode}) before \"{text}\":\n{Output}");
            }

            if (File.Exists(LogPath) && ReadLog().Contains(text, StringComparison.Ordinal))
            {
                return;
            }

            Thread.Sleep(100);
        }

        throw new TimeoutException($"no \"{text}\" in the game's log after {timeout.TotalSeconds} s:\n{Output}");
    }

    private string ReadLog()
    {
        using var stream = new FileStream(LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private string FindWindow()
    {
        string pid = process.Id.ToString(CultureInfo.InvariantCulture);
        for (int attempt = 0; attempt < 50; attempt++)
        {
            try
            {
                string found = Tool.Text("xdotool", "search", "--all", "--pid", pid, "--name", "^Klondike$");
                if (found.Length > 0)
                {
                    return found.Split('\n')[0].Trim();
                }
            }
            catch (InvalidOperationException)
            {
                // xdotool answers 1 while nothing matches yet.
            }

            Thread.Sleep(100);
        }

        throw new InvalidOperationException("no window named Klondike belongs to the game:\n" + Output);
    }
}

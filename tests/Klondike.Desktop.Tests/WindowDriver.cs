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
/// The real game started on a data folder the test owns (so the test can prepare it, quit the game
/// and start it again on the same files), driven with real pointer and key events through xdotool.
/// Unless it is given a display, it plays on one of its own, so games of tests side by side never
/// meet.
/// </summary>
public sealed class WindowDriver : IDisposable
{
    private readonly Process process;
    private readonly DataHome home;
    private readonly List<string> output = new();
    private readonly string? display;
    private readonly TestDisplay? ownDisplay;

    private WindowDriver(Process process, DataHome home, string? display, TestDisplay? ownDisplay)
    {
        this.process = process;
        this.home = home;
        this.display = display;
        this.ownDisplay = ownDisplay;
    }

    /// <summary>The X display the game plays on; none for the test's own.</summary>
    public string? Display => display;

    /// <summary>The X window of the game, found by its process and title.</summary>
    public string WindowId { get; private set; } = string.Empty;

    /// <summary>The game's exit code, once it has ended.</summary>
    public int ExitCode => process.ExitCode;

    /// <summary>What the game printed last, for failure messages.</summary>
    public string Output
    {
        get
        {
            lock (output)
            {
                return string.Join('\n', output.Where(line => !line.StartsWith("ALSA lib", StringComparison.Ordinal)).TakeLast(30));
            }
        }
    }

    /// <summary>The plain raylib window that clears the screen 60 times a second, built beside the game.</summary>
    public static string FloorAssembly => Metadata("FloorAssembly");

    /// <summary>The repository's own folder, where the README's pictures live.</summary>
    public static string RepositoryRoot => Metadata("RepositoryRoot");

    /// <summary>The game's process id, for signals.</summary>
    public int ProcessId => process.Id;

    /// <summary>
    /// Starts the game on the folder and waits until its window has drawn its first frame; on the
    /// given X display (one with a window manager), or on a plain one of its own; with changes to its
    /// environment if given.
    /// </summary>
    public static WindowDriver Start(DataHome home, string? display = null, IReadOnlyDictionary<string, string>? environment = null)
    {
        string game = Metadata("GameAssembly");
        if (!File.Exists(game))
        {
            throw new FileNotFoundException("the game was not built", game);
        }

        TestDisplay? own = display == null ? TestDisplay.Plain() : null;
        try
        {
            ProcessStartInfo start = GameStart(home, display ?? own!.Name);
            foreach (KeyValuePair<string, string> variable in environment ?? new Dictionary<string, string>())
            {
                start.Environment[variable.Key] = variable.Value;
            }

            return Launch(home, start, display ?? own!.Name, own);
        }
        catch
        {
            own?.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Starts the Windows game under Wine, in the Wine prefix the environment names, on the test's
    /// display, and waits until its window has drawn its first frame; the folder is the game's data
    /// folder in that prefix.
    /// </summary>
    public static WindowDriver StartUnderWine(DataHome home, string exe, string? display = null, IReadOnlyDictionary<string, string>? environment = null)
    {
        ProcessStartInfo start = Started("wine", exe);
        if (display != null)
        {
            start.Environment["DISPLAY"] = display;
        }

        foreach (KeyValuePair<string, string> variable in environment ?? new Dictionary<string, string>())
        {
            start.Environment[variable.Key] = variable.Value;
        }

        return Launch(home, start, display, null);
    }

    /// <summary>
    /// The game's program on the folder, on the display if one is named. A child keeps the signals
    /// its parent ignores, and a test run started by nohup or as a background job ignores a
    /// terminal's hang-up and interrupt: the game is given them back, as a terminal would start it.
    /// </summary>
    private static ProcessStartInfo GameStart(DataHome home, string? display)
    {
        ProcessStartInfo start = Started("env", "--default-signal=HUP,INT,TERM", "dotnet", Metadata("GameAssembly"));
        start.Environment["XDG_DATA_HOME"] = home.Root;
        if (display != null)
        {
            start.Environment["DISPLAY"] = display;
        }

        return start;
    }

    /// <summary>The memory the game's process holds right now, in kilobytes (its resident set).</summary>
    public long ResidentKilobytes()
    {
        string line = File.ReadAllLines(FormattableString.Invariant($"/proc/{process.Id}/status")).First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
        return long.Parse(line["VmRSS:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
    }

    private static ProcessStartInfo Started(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        return start;
    }

    private static WindowDriver Launch(DataHome home, ProcessStartInfo start, string? display, TestDisplay? own)
    {
        // The log is written afresh by every run; the last run's lines must not answer for this one.
        if (File.Exists(home.LogPath))
        {
            File.Delete(home.LogPath);
        }
        var process = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
        var driver = new WindowDriver(process, home, display, own);
        process.OutputDataReceived += driver.Keep;
        process.ErrorDataReceived += driver.Keep;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            driver.WaitForLog("First frame drawn", 1, TimeSpan.FromSeconds(60));
            driver.WindowId = driver.FindWindow();
        }
        catch
        {
            driver.Dispose();
            throw;
        }

        return driver;
    }

    /// <summary>
    /// Starts the game once more on the folder, leaving its files as they are, on the display of the
    /// game that runs there, and waits for it to end: its exit code and what it printed (raylib's
    /// audio chatter left out). Its command line and its environment's changes (a null value
    /// removes a variable) may be given.
    /// </summary>
    public static (int ExitCode, string[] Output) RunToEnd(DataHome home, string? display, TimeSpan timeout, IReadOnlyList<string>? arguments = null, IReadOnlyDictionary<string, string?>? environment = null)
    {
        ProcessStartInfo start = GameStart(home, display);
        foreach (string argument in arguments ?? Array.Empty<string>())
        {
            start.ArgumentList.Add(argument);
        }

        foreach (KeyValuePair<string, string?> change in environment ?? new Dictionary<string, string?>())
        {
            if (change.Value == null)
            {
                start.Environment.Remove(change.Key);
            }
            else
            {
                start.Environment[change.Key] = change.Value;
            }
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
        var output = new List<string>();
        DataReceivedEventHandler keep = (_, line) =>
        {
            if (line.Data != null && !line.Data.StartsWith("ALSA lib", StringComparison.Ordinal))
            {
                lock (output)
                {
                    output.Add(line.Data);
                }
            }
        };
        process.OutputDataReceived += keep;
        process.ErrorDataReceived += keep;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit((int)timeout.TotalMilliseconds))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the start did not end:\n" + string.Join('\n', output));
        }

        process.WaitForExit();
        lock (output)
        {
            return (process.ExitCode, output.ToArray());
        }
    }

    /// <summary>True while the game runs.</summary>
    public bool IsRunning => !process.HasExited;

    /// <summary>Where the window's drawable area starts on the screen.</summary>
    public (int X, int Y) Origin()
    {
        (int x, int y, _, _) = Geometry();
        return (x, y);
    }

    /// <summary>The window's drawable size in pixels.</summary>
    public (int Width, int Height) Size()
    {
        (_, _, int width, int height) = Geometry();
        return (width, height);
    }

    /// <summary>
    /// What the display shows where the window is. The screen is read rather than the window itself:
    /// a long-lived Xvfb has been seen to hand back a GL window's own image all black.
    /// </summary>
    public Screenshot Capture() => Screenshot.FromPpm(Run("import", "-window", "root", "-crop", Crop(), "+repage", "-depth", "8", "ppm:-"));

    /// <summary>Writes what the window shows as a PNG file, for the README or for a look.</summary>
    public void SavePng(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        Run("import", "-window", "root", "-crop", Crop(), "+repage", "png:" + path);
    }

    /// <summary>A 32-bit window property as numbers, read whole by xprop (empty when the window has none).</summary>
    public uint[] CardinalProperty(string name)
    {
        string text = Read("xprop", "-id", WindowId, "-len", "16777216", "-notype", "-f", name, "32c", "=$0+\n", name);
        int equals = text.IndexOf('=', StringComparison.Ordinal);
        if (equals < 0)
        {
            return Array.Empty<uint>();
        }

        return text[(equals + 1)..]
            .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(v => uint.Parse(v, CultureInfo.InvariantCulture))
            .ToArray();
    }

    /// <summary>Moves the window to the display's corner and gives it a new size, as a window manager would.</summary>
    public void Resize(int width, int height)
    {
        Run("xdotool", "windowmove", "--sync", WindowId, "0", "0");
        Run("xdotool", "windowsize", "--sync", WindowId, Text(width), Text(height));
    }

    /// <summary>Puts the pointer on a window pixel (top-left origin).</summary>
    public void MoveTo(double x, double y) => Run("xdotool", "mousemove", "--window", WindowId, Text(x), Text(y));

    /// <summary>A plain click: the pointer rests on the spot for a moment, then press and release.</summary>
    public void Click(double x, double y)
    {
        MoveTo(x, y);
        Thread.Sleep(50);
        Run("xdotool", "click", "1");
    }

    /// <summary>Two clicks on one spot well inside the game's 0.3 s.</summary>
    public void DoubleClick(double x, double y)
    {
        MoveTo(x, y);
        Thread.Sleep(50);
        Run("xdotool", "click", "--repeat", "2", "--delay", "90", "1");
    }

    /// <summary>Press, a hand's movement in small steps a frame or so apart, release at the end.</summary>
    public void Drag(double fromX, double fromY, double toX, double toY, int steps = 16)
    {
        MoveTo(fromX, fromY);
        Thread.Sleep(50);
        Run("xdotool", "mousedown", "1");
        Thread.Sleep(80);
        for (int i = 1; i <= steps; i++)
        {
            double f = (double)i / steps;
            MoveTo(fromX + (toX - fromX) * f, fromY + (toY - fromY) * f);
            Thread.Sleep(20);
        }

        // The drop is read where the cards are; let a frame or two show them there first.
        Thread.Sleep(80);
        Run("xdotool", "mouseup", "1");
    }

    /// <summary>A quick tap of a key, sent to the focused window.</summary>
    public void TapKey(string key)
    {
        Run("xdotool", "windowfocus", "--sync", WindowId);
        Run("xdotool", "key", key);
    }

    /// <summary>CPU time the game has used so far, all its threads.</summary>
    public TimeSpan CpuTime()
    {
        process.Refresh();
        return process.TotalProcessorTime;
    }

    /// <summary>True when the game ended within the time.</summary>
    public bool WaitForExit(TimeSpan timeout) => process.WaitForExit((int)timeout.TotalMilliseconds);

    /// <summary>Waits until the log holds the text at least this many times.</summary>
    public void WaitForLog(string text, int times, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (CountInLog(text) < times)
        {
            // A game that wrote the line and ended between two looks has still written it.
            if (process.HasExited)
            {
                if (CountInLog(text) >= times)
                {
                    return;
                }

                throw new InvalidOperationException(FormattableString.Invariant($"the game ended ({process.ExitCode}) before \"{text}\":\n{Output}"));
            }

            if (clock.Elapsed > timeout)
            {
                throw new TimeoutException(FormattableString.Invariant($"\"{text}\" is not {times} times in the game's log after {timeout.TotalSeconds} s:\n{Output}"));
            }

            Thread.Sleep(100);
        }
    }

    /// <summary>How often the text stands in this run's log so far.</summary>
    public int CountInLog(string text)
    {
        string log = home.ReadLog();
        int count = 0;
        for (int at = log.IndexOf(text, StringComparison.Ordinal); at >= 0; at = log.IndexOf(text, at + text.Length, StringComparison.Ordinal))
        {
            count++;
        }

        return count;
    }

    /// <summary>Kills the game at once, as a crash would end it, and waits until it is gone.</summary>
    public void Kill()
    {
        process.Kill(entireProcessTree: true);
        process.WaitForExit(10_000);
    }

    /// <summary>Ends the game if it still runs, with anything it started.</summary>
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
        ownDisplay?.Dispose();
    }

    /// <summary>The window's drawable area on the screen: its top-left corner and its size.</summary>
    public (int X, int Y, int Width, int Height) Geometry()
    {
        // xwininfo's absolute corner is the drawable area's; xdotool's adds a window manager's frame again.
        string[] lines = Read("xwininfo", "-id", WindowId).Split('\n', StringSplitOptions.TrimEntries);
        int Value(string key) => int.Parse(lines.First(l => l.StartsWith(key + ":", StringComparison.Ordinal))[(key.Length + 1)..].Trim(), CultureInfo.InvariantCulture);
        return (Value("Absolute upper-left X"), Value("Absolute upper-left Y"), Value("Width"), Value("Height"));
    }

    private string Crop()
    {
        (int x, int y, int width, int height) = Geometry();
        return string.Create(CultureInfo.InvariantCulture, $"{width}x{height}+{x}+{y}");
    }

    /// <summary>A window-system tool on the game's display.</summary>
    public byte[] Run(string name, params string[] arguments) => Tool.RunOn(display, name, arguments);

    /// <summary>A window-system tool's answer on the game's display.</summary>
    public string Read(string name, params string[] arguments) => Tool.TextOn(display, name, arguments);

    private static string Metadata(string key) =>
        typeof(WindowDriver).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == key).Value
        ?? throw new InvalidOperationException("no " + key + " in the test assembly");

    private static string Text(double value) => ((int)Math.Round(value)).ToString(CultureInfo.InvariantCulture);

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

    private string FindWindow()
    {
        string pid = process.Id.ToString(CultureInfo.InvariantCulture);
        for (int attempt = 0; attempt < 50; attempt++)
        {
            try
            {
                string found = Read("xdotool", "search", "--all", "--pid", pid, "--name", "^Klondike$");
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

using System;
using System.Diagnostics;
using System.Globalization;
using System.IO;

namespace Klondike.Bench;

/// <summary>One start of a windowed program: launched, waited for until its first frame, its peak memory read, ended.</summary>
public sealed class StartupRun : IDisposable
{
    private readonly Process process;
    private readonly string dataHome;

    private StartupRun(Process process, string dataHome, long peakKilobytes, double firstFrameSeconds)
    {
        this.process = process;
        this.dataHome = dataHome;
        PeakKilobytes = peakKilobytes;
        FirstFrameSeconds = firstFrameSeconds;
    }

    /// <summary>Peak resident memory (VmHWM) when the first frame was drawn.</summary>
    public long PeakKilobytes { get; }

    /// <summary>From the start of the process to its line about the first frame.</summary>
    public double FirstFrameSeconds { get; }

    /// <summary>Peak resident memory (VmHWM) so far.</summary>
    public long PeakNow() => PeakOf(process.Id);

    /// <summary>CPU time the process has used so far, user and system, all threads.</summary>
    public double CpuSeconds()
    {
        string stat = File.ReadAllText("/proc/" + process.Id.ToString(CultureInfo.InvariantCulture) + "/stat");

        // The fields after the name in brackets, which may itself hold spaces; utime and stime are the 12th and 13th.
        string[] fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        long ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        return ticks / 100.0;
    }

    /// <summary>
    /// What a player does first: with the pointer over the window, the pause (P) on and off, then
    /// the menu (M) open and shut, each given time to be drawn. The floor changes its colour instead.
    /// </summary>
    public void PauseAndMenu(XClient x)
    {
        (int left, int top, int width, int height) = Window();
        x.MovePointer(left + width / 2, top + height / 2);
        System.Threading.Thread.Sleep(1500);
        foreach (ulong key in new ulong[] { 0x70, 0x70, 0x6d, 0x6d })
        {
            x.TapKey(key);
            System.Threading.Thread.Sleep(800);
        }
    }

    /// <summary>The program's window on the screen: position and size in pixels.</summary>
    public (int X, int Y, int Width, int Height) Window()
    {
        string pid = process.Id.ToString(CultureInfo.InvariantCulture);
        string id = Run("xdotool", "search", "--all", "--pid", pid, "--name", "^(Klondike|Floor)$").Split('\n')[0].Trim();
        string[] lines = Run("xdotool", "getwindowgeometry", "--shell", id).Split('\n');
        int Value(string key) => int.Parse(Array.Find(lines, l => l.StartsWith(key + "=", StringComparison.Ordinal))![(key.Length + 1)..], CultureInfo.InvariantCulture);
        return (Value("X"), Value("Y"), Value("WIDTH"), Value("HEIGHT"));
    }

    /// <summary>Starts the program (a file to run, then its arguments) and returns once it has written "First frame drawn".</summary>
    public static StartupRun Start(string executable, params string[] arguments) => Start(executable, null, arguments);

    /// <summary>As <see cref="Start(string, string[])"/>, with the game's data folder made ready first (its preferences, a saved game).</summary>
    public static StartupRun Start(string executable, Action<string>? prepare, params string[] arguments)
    {
        string dataHome = Path.Combine(Path.GetTempPath(), "klondike-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataHome);

        // A loopback port where nothing listens: no ad comes over the table while it is measured.
        Directory.CreateDirectory(Path.Combine(dataHome, "Klondike"));
        File.WriteAllText(Path.Combine(dataHome, "Klondike", "settings.json"), "{ \"PromoServer\": \"http://127.0.0.1:9\" }");
        prepare?.Invoke(Path.Combine(dataHome, "Klondike"));
        var start = new ProcessStartInfo(executable)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment["XDG_DATA_HOME"] = dataHome;
        var clock = Stopwatch.StartNew();
        Process process = Process.Start(start) ?? throw new InvalidOperationException(executable + " did not start");

        // The audio library's complaints about a missing sound card are not the benchmark's business.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        string? line;
        while ((line = process.StandardOutput.ReadLine()) != null && line != "First frame drawn")
        {
        }

        if (line == null)
        {
            throw new InvalidOperationException(executable + " ended before its first frame");
        }

        double firstFrame = clock.Elapsed.TotalSeconds;
        long peak = PeakOf(process.Id);

        // The rest of its output is read and dropped, so a full pipe never stalls it.
        _ = process.StandardOutput.ReadToEndAsync();
        return new StartupRun(process, dataHome, peak, firstFrame);
    }

    public void Dispose()
    {
        try
        {
            process.StandardInput.Close();
            if (!process.WaitForExit(2000))
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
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

    private static string Run(string tool, params string[] arguments)
    {
        var start = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using Process run = Process.Start(start) ?? throw new InvalidOperationException(tool + " did not start");
        string output = run.StandardOutput.ReadToEnd();
        run.WaitForExit();
        return output;
    }

    private static long PeakOf(int pid)
    {
        foreach (string line in File.ReadLines("/proc/" + pid.ToString(CultureInfo.InvariantCulture) + "/status"))
        {
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
            {
                return long.Parse(line["VmHWM:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
            }
        }

        throw new InvalidOperationException("no VmHWM for process " + pid.ToString(CultureInfo.InvariantCulture));
    }
}

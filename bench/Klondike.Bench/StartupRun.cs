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

    private StartupRun(Process process, string dataHome, long peakKilobytes)
    {
        this.process = process;
        this.dataHome = dataHome;
        PeakKilobytes = peakKilobytes;
    }

    /// <summary>Peak resident memory (VmHWM) when the first frame was drawn.</summary>
    public long PeakKilobytes { get; }

    /// <summary>Starts the program and returns once it has written "First frame drawn".</summary>
    public static StartupRun Start(string executable)
    {
        string dataHome = Path.Combine(Path.GetTempPath(), "klondike-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataHome);
        var start = new ProcessStartInfo(executable)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.Environment["XDG_DATA_HOME"] = dataHome;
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

        long peak = PeakOf(process.Id);

        // The rest of its output is read and dropped, so a full pipe never stalls it.
        _ = process.StandardOutput.ReadToEndAsync();
        return new StartupRun(process, dataHome, peak);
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

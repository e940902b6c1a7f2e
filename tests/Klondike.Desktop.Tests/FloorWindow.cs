using System;
using System.Diagnostics;
using System.IO;
using System.Threading.Tasks;

namespace Klondike.Desktop.Tests;

/// <summary>The plain raylib window of bench/Floor, started beside the game: what an empty window clearing at 60 fps costs on this display.</summary>
public sealed class FloorWindow : IDisposable
{
    private readonly Process process;

    private FloorWindow(Process process)
    {
        this.process = process;
    }

    /// <summary>Starts the window and waits for its first frame.</summary>
    public static FloorWindow Start()
    {
        string floor = WindowDriver.FloorAssembly;
        if (!File.Exists(floor))
        {
            throw new FileNotFoundException("the floor was not built", floor);
        }

        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(floor);
        Process process = Process.Start(start) ?? throw new InvalidOperationException("the floor did not start");
        var window = new FloorWindow(process);
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        Task<bool> drawn = Task.Run(() =>
        {
            string? line;
            while ((line = process.StandardOutput.ReadLine()) != null)
            {
                if (line == "First frame drawn")
                {
                    return true;
                }
            }

            return false;
        });
        if (!drawn.Wait(TimeSpan.FromSeconds(30)) || !drawn.Result)
        {
            window.Dispose();
            throw new InvalidOperationException("the floor drew no frame");
        }

        return window;
    }

    /// <summary>CPU time the window has used so far, all its threads.</summary>
    public TimeSpan CpuTime()
    {
        process.Refresh();
        return process.TotalProcessorTime;
    }

    /// <summary>Closes the window: it ends with its standard input.</summary>
    public void Dispose()
    {
        try
        {
            process.StandardInput.Close();
            if (!process.WaitForExit(5000))
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }

        process.Dispose();
    }
}

using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using System.Threading.Tasks;

namespace Klondike.PromoServer.Tests;

/// <summary>The built server started as a process of its own on a free loopback port, to be killed outright.</summary>
internal sealed class ServerProcess : IDisposable
{
    private readonly Process process;
    private readonly ConcurrentQueue<string> lines;
    private readonly ConcurrentQueue<string> errors;

    private ServerProcess(Process process, Uri baseAddress, ConcurrentQueue<string> lines, ConcurrentQueue<string> errors)
    {
        this.process = process;
        this.lines = lines;
        this.errors = errors;
        BaseAddress = baseAddress;
    }

    public Uri BaseAddress { get; }

    /// <summary>Every line the server has written to standard output so far, its log.</summary>
    public IReadOnlyList<string> Log => lines.ToArray();

    /// <summary>Every line the server has written to standard error so far: where it says how it ended.</summary>
    public IReadOnlyList<string> Errors => errors.ToArray();

    /// <summary>The server's exit code, once it has ended.</summary>
    public int ExitCode => process.ExitCode;

    /// <summary>The server's process id, for signals.</summary>
    public int ProcessId => process.Id;

    /// <summary>True when the server ended within the time, with everything it wrote read.</summary>
    public bool WaitForExit(TimeSpan limit)
    {
        if (!process.WaitForExit((int)limit.TotalMilliseconds))
        {
            return false;
        }

        process.WaitForExit();
        return true;
    }

    /// <summary>Starts the server and waits until it listens; further settings in command-line form ("--Promo:X=1").</summary>
    public static Task<ServerProcess> StartAsync(string dataFolder, params string[] settings)
    {
        return StartAsync(dataFolder, new ConcurrentQueue<string>(), settings);
    }

    /// <summary>As above, with the log gathered into the given queue from the first line on, for watching a start that waits.</summary>
    public static Task<ServerProcess> StartAsync(string dataFolder, ConcurrentQueue<string> lines, params string[] settings)
    {
        return StartAsync(dataFolder, new Dictionary<string, string>(), lines, settings);
    }

    /// <summary>Starts the server on the given store and waits until it listens.</summary>
    public static Task<ServerProcess> StartAsync(TestStore store, params string[] settings)
    {
        return StartAsync(store.DataFolder, store.Environment, new ConcurrentQueue<string>(), settings);
    }

    /// <summary>As above, with the log gathered into the given queue from the first line on.</summary>
    public static Task<ServerProcess> StartAsync(TestStore store, ConcurrentQueue<string> lines, params string[] settings)
    {
        return StartAsync(store.DataFolder, store.Environment, lines, settings);
    }

    private static async Task<ServerProcess> StartAsync(string dataFolder, IReadOnlyDictionary<string, string> environment, ConcurrentQueue<string> lines, string[] settings)
    {
        Process process = Start(ServerAssembly(), dataFolder, settings, redirectError: true, environment);
        var errors = new ConcurrentQueue<string>();
        process.ErrorDataReceived += (_, line) =>
        {
            if (line.Data != null)
            {
                errors.Enqueue(line.Data);
            }
        };
        process.BeginErrorReadLine();

        // The host says where it listens once it is ready.
        while (await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60)) is string line)
        {
            lines.Enqueue(line);
            Match listening = Regex.Match(line, @"Now listening on: (http://127\.0\.0\.1:\d+)");
            if (listening.Success)
            {
                _ = Task.Run(async () =>
                {
                    while (await process.StandardOutput.ReadLineAsync() is string more)
                    {
                        lines.Enqueue(more);
                    }
                });
                return new ServerProcess(process, new Uri(listening.Groups[1].Value + "/"), lines, errors);
            }
        }

        process.Kill();
        throw new InvalidOperationException("the server ended before it listened:\n" + string.Join("\n", lines.Concat(errors)));
    }

    /// <summary>Starts the server and waits for it to end by itself, as a start it refuses does.</summary>
    public static Task<(int ExitCode, string[] Output, string[] Errors)> RunUntilItEndsAsync(string dataFolder, TimeSpan limit, params string[] settings)
    {
        return RunUntilItEndsAsync(ServerAssembly(), dataFolder, limit, settings);
    }

    /// <summary>Starts the server on the given store and waits for it to end by itself.</summary>
    public static Task<(int ExitCode, string[] Output, string[] Errors)> RunUntilItEndsAsync(TestStore store, TimeSpan limit, params string[] settings)
    {
        return RunUntilItEndsAsync(ServerAssembly(), store.DataFolder, store.Environment, limit, settings);
    }

    /// <summary>
    /// A copy of the built server in the given folder, for a test to change its own appsettings.json;
    /// returns the copy's assembly to run.
    /// </summary>
    public static string CopyTo(string folder)
    {
        string built = Path.GetDirectoryName(ServerAssembly())!;
        foreach (string file in Directory.EnumerateFiles(built, "*", SearchOption.AllDirectories))
        {
            string copy = Path.Combine(folder, Path.GetRelativePath(built, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }

        return Path.Combine(folder, Path.GetFileName(ServerAssembly()));
    }

    /// <summary>As above, with the server assembly given, such as a copy.</summary>
    public static Task<(int ExitCode, string[] Output, string[] Errors)> RunUntilItEndsAsync(string server, string dataFolder, TimeSpan limit, params string[] settings)
    {
        return RunUntilItEndsAsync(server, dataFolder, new Dictionary<string, string>(), limit, settings);
    }

    private static async Task<(int ExitCode, string[] Output, string[] Errors)> RunUntilItEndsAsync(string server, string dataFolder, IReadOnlyDictionary<string, string> environment, TimeSpan limit, string[] settings)
    {
        using Process process = Start(server, dataFolder, settings, redirectError: true, environment);
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        try
        {
            await process.WaitForExitAsync().WaitAsync(limit);
        }
        catch (TimeoutException)
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException("the server was still running after " + limit + ":\n" + await output);
        }

        return (process.ExitCode, Lines(await output), Lines(await errors));
    }

    /// <summary>Waits until a log line matches, and returns it.</summary>
    public async Task<string> WaitForLineAsync(Func<string, bool> match, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            string? found = Log.FirstOrDefault(match);
            if (found != null)
            {
                return found;
            }

            await Task.Delay(20);
        }

        throw new TimeoutException("no such line in the log within " + limit + ":\n" + string.Join("\n", Log));
    }

    /// <summary>SIGKILL: no shutdown, no flush, no goodbye.</summary>
    public void KillHard()
    {
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
    }

    /// <summary>SIGTERM: the server stops as an operator stops it, writing out what it holds.</summary>
    public void Stop()
    {
        using (Process kill = Process.Start("kill", "-TERM " + process.Id))
        {
            kill.WaitForExit();
        }

        if (!process.WaitForExit(20000))
        {
            KillHard();
        }
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            KillHard();
        }

        process.Dispose();
    }

    private static Process Start(string server, string dataFolder, string[] settings, bool redirectError, IReadOnlyDictionary<string, string> environment)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = redirectError,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(server);
        start.ArgumentList.Add("--urls=http://127.0.0.1:0");
        start.ArgumentList.Add("--" + PromoServerApp.DATA_FOLDER_SETTING + "=" + dataFolder);
        foreach (string setting in settings)
        {
            start.ArgumentList.Add(setting);
        }

        foreach ((string name, string value) in environment)
        {
            start.Environment[name] = value;
        }

        return Process.Start(start) ?? throw new InvalidOperationException("the server did not start");
    }

    private static string[] Lines(string text)
    {
        return text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    // src/Klondike.PromoServer/bin/<configuration>/<framework>/, built by this project's reference to it.
    private static string ServerAssembly()
    {
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = output.Name;
        string configuration = output.Parent!.Name;
        string root = output.Parent.Parent!.Parent!.Parent!.Parent!.FullName;
        string server = Path.Combine(root, "src", "Klondike.PromoServer", "bin", configuration, framework, "Klondike.PromoServer.dll");
        if (!File.Exists(server))
        {
            throw new FileNotFoundException("the server is not built", server);
        }

        return server;
    }
}

/*
 * Starts the built server with `dotnet`, reads its output until it names its address, and only
 * then hands out an instance, so a caller can send requests at once. The instance owns the
 * process: disposing it kills a server that is still running.
 */
using System;
using System.Diagnostics;
using System.IO;
using System.Text.RegularExpressions;
using System.Threading.Tasks;

namespace Klondike.PromoServer.Tests;

/// <summary>The built server started as a process of its own on a free loopback port, to be killed outright.</summary>
internal sealed class ServerProcess : IDisposable
{
    private readonly Process process;

    private ServerProcess(Process process, Uri baseAddress)
    {
        this.process = process;
        BaseAddress = baseAddress;
    }

    public Uri BaseAddress { get; }

    /// <summary>
    /// The 30 s limit holds for each line of output, not for the start as a whole.
    /// </summary>
    public static async Task<ServerProcess> StartAsync(string dataFolder)
    {
        // Prefers the dotnet host named by the environment and otherwise takes the one on the
        // path.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ServerAssembly());
        // Port 0 lets the system choose, so servers can run side by side; the real port is known
        // only from the output.
        start.ArgumentList.Add("--urls=http://127.0.0.1:0");
        start.ArgumentList.Add("--" + PromoServerApp.DATA_FOLDER_SETTING + "=" + dataFolder);
        Process process = Process.Start(start) ?? throw new InvalidOperationException("the server did not start");

        // The host says where it listens once it is ready.
        while (await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30)) is string line)
        {
            Match listening = Regex.Match(line, @"Now listening on: (http://127\.0\.0\.1:\d+)");
            if (listening.Success)
            {
                // Keeps draining the output. Unread, the pipe would fill up and block the server
                // on a write.
                _ = process.StandardOutput.ReadToEndAsync();
                return new ServerProcess(process, new Uri(listening.Groups[1].Value + "/"));
            }
        }

        // Reached when the output ends without an address.
        process.Kill();
        throw new InvalidOperationException("the server ended before it listened");
    }

    /// <summary>SIGKILL: no shutdown, no flush, no goodbye.</summary>
    public void KillHard()
    {
        process.Kill(entireProcessTree: true);
        // Once this returns the process is gone, so nothing it does can follow.
        process.WaitForExit();
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            KillHard();
        }

        process.Dispose();
    }

    // src/Klondike.PromoServer/bin/<configuration>/<framework>/, built by this project's reference to it.
    private static string ServerAssembly()
    {
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = output.Name;
        string configuration = output.Parent!.Name;
        // Five levels up from the test output: configuration, bin, test project, tests, root.
        // Moving the project to another depth breaks this.
        string root = output.Parent.Parent!.Parent!.Parent!.Parent!.FullName;
        string server = Path.Combine(root, "src", "Klondike.PromoServer", "bin", configuration, framework, "Klondike.PromoServer.dll");
        if (!File.Exists(server))
        {
            throw new FileNotFoundException("the server is not built", server);
        }

        return server;
    }
}

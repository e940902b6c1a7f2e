using System;
using System.Diagnostics;
using System.IO;

namespace Klondike.PromoServer.Tests;

/// <summary>
/// A PostgreSQL cluster of one test's own (scripts/pg-cluster.sh), for faults that would hurt every
/// other test on a shared one: the database server stopped, its disk filled.
/// </summary>
internal sealed class OwnCluster : IDisposable
{
    private static readonly Lazy<string?> unavailable = new(() =>
    {
        if (!OperatingSystem.IsLinux())
        {
            return "a cluster of the test's own needs Linux";
        }

        try
        {
            using OwnCluster probe = new OwnCluster();
            return null;
        }
        catch (InvalidOperationException refused)
        {
            return "no PostgreSQL cluster of the test's own can be started here (" + refused.Message + "); Debian's postgresql package makes one possible";
        }
    });

    private readonly TempFolder folder = new TempFolder();
    private bool running;

    public OwnCluster()
    {
        string output = Script("start");
        running = true;
        string[] lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        ConnectionString = lines[^1];
    }

    /// <summary>Why no cluster can be had on this machine, or null when it can.</summary>
    public static string? Unavailable => unavailable.Value;

    /// <summary>The cluster's superuser, on its "postgres" database.</summary>
    public string ConnectionString { get; }

    /// <summary>The operating system's user the cluster runs as, who must own a folder it is to write in.</summary>
    public static string OwnerOfItsFiles => Environment.UserName == "root" ? "nobody:nogroup" : Environment.UserName;

    /// <summary>Stops the database server, ending every session, as an operator's fast stop does.</summary>
    public void Stop()
    {
        Script("stop");
        running = false;
    }

    /// <summary>Starts it again on the same port.</summary>
    public void Start()
    {
        Script("restart");
        running = true;
    }

    public void Dispose()
    {
        if (running)
        {
            try
            {
                Script("stop");
            }
            catch (InvalidOperationException)
            {
                // Already down.
            }
        }

        folder.Dispose();
    }

    private string Script(string command)
    {
        ProcessStartInfo start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(RepositoryRoot(), "scripts", "pg-cluster.sh"));
        start.ArgumentList.Add(command);
        start.ArgumentList.Add(Path.Combine(folder.Path, "cluster"));
        using Process script = Process.Start(start) ?? throw new InvalidOperationException("bash did not start");
        string output = script.StandardOutput.ReadToEnd();
        string errors = script.StandardError.ReadToEnd();
        script.WaitForExit();
        if (script.ExitCode != 0)
        {
            throw new InvalidOperationException("pg-cluster.sh " + command + " exited with " + script.ExitCode + ": " + errors.Trim());
        }

        return output;
    }

    private static string RepositoryRoot()
    {
        for (DirectoryInfo? at = new DirectoryInfo(AppContext.BaseDirectory); at != null; at = at.Parent)
        {
            if (File.Exists(Path.Combine(at.FullName, "Klondike.slnx")))
            {
                return at.FullName;
            }
        }

        throw new InvalidOperationException("the tests run outside the repository");
    }
}

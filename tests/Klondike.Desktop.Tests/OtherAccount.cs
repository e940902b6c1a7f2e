using System;
using System.Diagnostics;

namespace Klondike.Desktop.Tests;

/// <summary>
/// A second account on this machine, made for one test and removed after it, whose programs the
/// test runs as that account: another user beside the player, as on a shared computer. Only root
/// can make one; <see cref="Missing"/> says what else is needed.
/// </summary>
public sealed class OtherAccount : IDisposable
{
    private OtherAccount(string name)
    {
        Name = name;
    }

    public string Name { get; }

    /// <summary>Why no second account can be made here, or null when one can.</summary>
    public static string? Missing()
    {
        if (Environment.UserName != "root")
        {
            return "needs root to make a second account (runs as " + Environment.UserName + ")";
        }

        foreach (string program in new[] { "useradd", "userdel", "setpriv", "flock", "perl" })
        {
            if (!System.IO.File.Exists(Program(program)))
            {
                return "needs " + program + " (not installed)";
            }
        }

        return null;
    }

    /// <summary>A new account with no home and no login, named for this test alone.</summary>
    public static OtherAccount Make()
    {
        string name = "kl" + Guid.NewGuid().ToString("N")[..10];
        Tool.Run(Program("useradd"), "--system", "--no-create-home", "--shell", "/usr/sbin/nologin", "--user-group", name);
        return new OtherAccount(name);
    }

    /// <summary>Starts a program as the account; the caller ends it.</summary>
    public Process Start(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(Program("setpriv"))
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string argument in new[] { "--reuid=" + Name, "--regid=" + Name, "--clear-groups", "--", program })
        {
            start.ArgumentList.Add(argument);
        }

        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        return Process.Start(start) ?? throw new InvalidOperationException("setpriv did not start");
    }

    /// <summary>Runs a program as the account to its end: its exit code and what it said.</summary>
    public (int ExitCode, string Output) Run(string program, params string[] arguments)
    {
        using Process process = Start(program, arguments);
        string output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
        if (!process.WaitForExit(30_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException(program + " as " + Name + " did not end");
        }

        return (process.ExitCode, output.Trim());
    }

    public void Dispose()
    {
        try
        {
            Tool.Run(Program("userdel"), Name);
        }
        catch (InvalidOperationException error)
        {
            // An account left behind is harmless; say so where the test's output shows it.
            Console.Error.WriteLine("the test account " + Name + " was not removed: " + error.Message);
        }
    }

    // The account tools live in sbin, which a test run's PATH may leave out.
    private static string Program(string name) => WindowFactAttribute.FindProgram(name) ?? "/usr/sbin/" + name;
}

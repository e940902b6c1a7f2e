using System;
using System.Diagnostics;

namespace Klondike.Bench;

/// <summary>Runs a program of the machine's to its end.</summary>
public static class Shell
{
    /// <summary>The program's standard output; a program that fails ends the benchmark with its own words.</summary>
    public static string Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using Process run = Process.Start(start) ?? throw new InvalidOperationException(program + " did not start");
        var errors = run.StandardError.ReadToEndAsync();
        string output = run.StandardOutput.ReadToEnd();
        run.WaitForExit();
        if (run.ExitCode != 0)
        {
            throw new InvalidOperationException(program + " " + string.Join(" ", arguments) + " exited with " + run.ExitCode + ": " + errors.Result.Trim());
        }

        return output;
    }
}

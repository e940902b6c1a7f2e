using System;
using System.Diagnostics;
using System.IO;

namespace Klondike.Tests.Support;

/// <summary>A tmpfs of a few megabytes mounted on a temporary folder, for filling up; needs root (as CI runs).</summary>
public sealed class SmallDisk : IDisposable
{
    private static readonly Lazy<string?> unavailable = new(() =>
    {
        if (!OperatingSystem.IsLinux())
        {
            return "needs Linux to mount a tmpfs";
        }

        try
        {
            using var probe = new SmallDisk(1);
            return null;
        }
        catch (InvalidOperationException refused)
        {
            return "cannot mount a small tmpfs here (" + refused.Message + "); CI runs as root, where it can";
        }
    });

    public SmallDisk(int megabytes)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "klondike-disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        string? failure = Run("mount", "-t", "tmpfs", "-o", "size=" + megabytes + "m", "tmpfs", Path);
        if (failure != null)
        {
            Directory.Delete(Path);
            throw new InvalidOperationException(failure);
        }
    }

    /// <summary>Why no small disk can be had on this machine, or null when it can.</summary>
    public static string? Unavailable => unavailable.Value;

    public string Path { get; }

    /// <summary>Writes a filler file until the disk refuses more.</summary>
    public void Fill()
    {
        using var filler = new FileStream(System.IO.Path.Combine(Path, "filler"), FileMode.Create);
        var block = new byte[64 * 1024];
        try
        {
            while (true)
            {
                filler.Write(block, 0, block.Length);
                filler.Flush();
            }
        }
        catch (IOException)
        {
            // Full.
        }
    }

    public void Free() => File.Delete(System.IO.Path.Combine(Path, "filler"));

    /// <summary>Mounts the disk again read-only: even root can then write nothing on it.</summary>
    public void MakeReadOnly()
    {
        string? failure = Run("mount", "-o", "remount,ro", Path);
        if (failure != null)
        {
            throw new InvalidOperationException(failure);
        }
    }

    public void Dispose()
    {
        Run("umount", "-l", Path);
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temporary-file cleanup.
        }
    }

    private static string? Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, UseShellExecute = false };
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        try
        {
            using Process process = Process.Start(start)!;
            string error = process.StandardError.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0 ? null : program + " exited with " + process.ExitCode + ": " + error.Trim();
        }
        catch (System.ComponentModel.Win32Exception missing)
        {
            return program + " is not there: " + missing.Message;
        }
    }
}

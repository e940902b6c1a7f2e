using System;
using System.Diagnostics;
using System.IO;
using Xunit;

namespace Klondike.PromoServer.Tests;

/// <summary>
/// A test that makes files immutable (chattr +i): only root can, on a file system that keeps the flag;
/// elsewhere it is skipped and says why.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ImmutableFilesFactAttribute : FactAttribute
{
    private static readonly Lazy<string?> unavailable = new(Try);

    public ImmutableFilesFactAttribute()
    {
        if (unavailable.Value is string reason)
        {
            Skip = reason;
        }
    }

    /// <summary>Sets or clears the flag on the files; why it could not, or null when it did.</summary>
    public static string? Chattr(string flag, params string[] files)
    {
        var start = new ProcessStartInfo("chattr") { RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(flag);
        foreach (string file in files)
        {
            start.ArgumentList.Add(file);
        }

        try
        {
            using Process chattr = Process.Start(start)!;
            string errors = chattr.StandardError.ReadToEnd();
            chattr.WaitForExit();
            return chattr.ExitCode == 0 ? null : errors.Trim();
        }
        catch (System.ComponentModel.Win32Exception error)
        {
            return "chattr is not installed: " + error.Message;
        }
    }

    private static string? Try()
    {
        string probe = Path.Combine(Path.GetTempPath(), "klondike-immutable-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(probe, "probe");
        try
        {
            string? refused = Chattr("+i", probe);
            return refused == null ? Chattr("-i", probe) : "needs files made immutable (root, and a file system that keeps the flag): " + refused;
        }
        finally
        {
            File.Delete(probe);
        }
    }
}

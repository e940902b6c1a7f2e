using System;
using System.Diagnostics;
using System.IO;
using Xunit;

namespace Klondike.Tests.Support;

/// <summary>Runs tests/Klondike.PictureProbe, which measures what pictures cost in a process of its own.</summary>
public static class PictureProbe
{
    /// <summary>What the probe said on its one line of output.</summary>
    public static string Run(params string[] arguments)
    {
        // tests/Klondike.Tests/bin/<configuration>/<framework>/ beside tests/Klondike.PictureProbe/bin/<configuration>/<framework>/
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string tests = output.Parent!.Parent!.Parent!.Parent!.FullName;
        string probe = Path.Combine(tests, "Klondike.PictureProbe", "bin", output.Parent.Name, output.Name, "Klondike.PictureProbe.dll");
        Assert.True(File.Exists(probe), "probe not built at " + probe);

        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(probe);
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using Process process = Process.Start(start) ?? throw new InvalidOperationException("the probe did not start");
        string said = process.StandardOutput.ReadToEnd().Trim();
        Assert.True(process.WaitForExit(60000), "the probe did not end");
        Assert.Equal(0, process.ExitCode);
        return said;
    }
}

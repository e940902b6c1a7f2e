/*
 * Starts a helper process that saves into a folder over and over, kills it after a short random
 * delay and then starts a table on what it left. The file must restore without a complaint each
 * time. All rounds use the same folder, so each probe begins with the files the round before left
 * there.
 */
using System;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Threading.Tasks;
using Klondike.Tests.Support;
using Xunit;

namespace Klondike.Tests.Saving;

/// <summary>A process killed at any moment of its saves leaves a file that restores whole.</summary>
public sealed class CrashSafetyTests
{
    private const int Kills = 40;

    [Fact]
    public async Task KilledDuringRepeatedSavesTheFileAlwaysRestores()
    {
        using var folder = new TempFolder();
        // The fixed seed repeats the same delays on each run, though the point of the save they
        // hit still varies with the machine.
        var random = new Random(4242);
        for (int kill = 0; kill < Kills; kill++)
        {
            using (Process probe = StartProbe(folder.Path))
            {
                // The probe prints "saving" when it is ready, so the delay is not spent on process
                // start-up. A probe that stays silent for 20 seconds fails the test instead of
                // hanging it.
                string? ready = await probe.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20));
                Assert.Equal("saving", ready);
                await Task.Delay(random.Next(0, 40));
                // The wait after the kill makes sure that no process still writes to the folder
                // when the table starts.
                probe.Kill(entireProcessTree: true);
                await probe.WaitForExitAsync();
            }

            using Table table = Table.Start(dataDirectory: folder.Path);
            Assert.DoesNotContain(table.Log, l => l.StartsWith("Saved game not restored", StringComparison.Ordinal) || l.StartsWith("Error Storage", StringComparison.Ordinal));
            Assert.Equal(52, table.PiledCards().Distinct().Count());
            Assert.Equal(0f, table.Scene.waitStartTime);
        }
    }

    private static Process StartProbe(string dataDirectory)
    {
        // tests/Klondike.Tests/bin/<configuration>/<framework>/ beside tests/Klondike.SaveProbe/bin/<configuration>/<framework>/
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = output.Name;
        string configuration = output.Parent!.Name;
        // Climbs from the framework folder through configuration, bin and project to the folder
        // that holds both projects.
        string tests = output.Parent.Parent!.Parent!.Parent!.FullName;
        string probe = Path.Combine(tests, "Klondike.SaveProbe", "bin", configuration, framework, "Klondike.SaveProbe.dll");
        Assert.True(File.Exists(probe), "probe not built at " + probe);

        // The dotnet command line sets DOTNET_HOST_PATH to its own host; without it, "dotnet" is
        // looked up on the path. Redirecting the output requires UseShellExecute to be false.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(probe);
        start.ArgumentList.Add(dataDirectory);
        return Process.Start(start) ?? throw new InvalidOperationException("the probe did not start");
    }
}

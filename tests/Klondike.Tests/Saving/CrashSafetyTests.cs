using System;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Text.Json;
using System.Threading.Tasks;
using System.Xml.Linq;
using Klondike.Config;
using Klondike.Saving;
using Klondike.Tests.Support;
using Xunit;

namespace Klondike.Tests.Saving;

/// <summary>A process killed at any moment of its saves leaves a file that restores whole.</summary>
public sealed class CrashSafetyTests
{
    private const int Kills = 40;
    private const int DealKills = 24;

    [Fact]
    public async Task KilledDuringRepeatedSavesTheFileAlwaysRestores()
    {
        using var folder = new TempFolder();
        var random = new Random(4242);
        for (int kill = 0; kill < Kills; kill++)
        {
            using (Process probe = StartProbe(folder.Path))
            {
                string? ready = await probe.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20));
                Assert.Equal("saving", ready);
                await Task.Delay(random.Next(0, 40));
                probe.Kill(entireProcessTree: true);
                await probe.WaitForExitAsync();
            }

            using Table table = Table.Start(dataDirectory: folder.Path);
            Assert.DoesNotContain(table.Log, l => l.StartsWith("Saved game not restored", StringComparison.Ordinal) || l.StartsWith("Error Storage", StringComparison.Ordinal));
            Assert.Equal(52, table.PiledCards().Distinct().Count());
            Assert.False(table.Scene.DealRunning);
        }
    }

    /// <summary>
    /// A process asking for one new game after another, killed at any moment: the next start either
    /// restores the game of the deal counted last, or deals anew without counting again; never the
    /// game a counted deal replaced.
    /// </summary>
    [Fact]
    public async Task KilledDuringNewDealsTheGameAndItsCountAgree()
    {
        using var folder = new TempFolder();
        var random = new Random(1717);
        int restored = 0;
        int dealtAnew = 0;
        for (int kill = 0; kill < DealKills; kill++)
        {
            using (Process probe = StartProbe(folder.Path, "deals"))
            {
                // Aimed by turns just after a deal is counted and just after its first save, a few deals in.
                string aim = kill % 2 == 0 ? "dealing" : "saved";
                // The probe waits at each line for a word to go on; at the aimed one its writer runs on
                // while the kill waits, so the kill lands before or after that write has landed.
                for (int seen = random.Next(1, 4); ;)
                {
                    string? line = await probe.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20));
                    Assert.NotNull(line);
                    seen -= line == aim ? 1 : 0;
                    if (seen == 0)
                    {
                        break;
                    }

                    await probe.StandardInput.WriteLineAsync("go");
                    await probe.StandardInput.FlushAsync();
                }

                await Task.Delay(random.Next(0, 40));
                probe.Kill(entireProcessTree: true);
                await probe.WaitForExitAsync();
            }

            (int runs, bool dealUnsaved, bool gameSaved) = Stored(folder.Path);
            using Table table = Table.Start(dataDirectory: folder.Path);
            if (dealUnsaved)
            {
                // The deal was counted but never saved: a new one takes its place, counted once.
                dealtAnew++;
                Assert.True(table.Scene.DealRunning, "a saved game was restored over a counted deal");
                Assert.Equal(runs, table.Host.Preferences.GetInt(PrefKeys.RUNS));
            }
            else if (gameSaved)
            {
                // The saved table is the deal the count ends on: its clock was set to a thousand times its number.
                restored++;
                Assert.False(table.Scene.DealRunning, "a new deal was dealt over a saved one");
                Assert.Equal(runs, (int)(SavedClock(folder.Path) / 1000f));
                Assert.Equal(runs, table.Host.Preferences.GetInt(PrefKeys.RUNS));
            }
            else
            {
                // Killed after New Game let the old game go and before the deal began: this start deals it, and counts it.
                Assert.True(table.Scene.DealRunning);
                Assert.Equal(runs + 1, table.Host.Preferences.GetInt(PrefKeys.RUNS));
            }

            Assert.Equal(52, table.PiledCards().Distinct().Count());
        }

        // Kills landed both before and after a deal's first save.
        Assert.True(restored > 0 && dealtAnew > 0, restored + " restored, " + dealtAnew + " dealt anew");
    }

    /// <summary>What the killed process left: the count, whether a counted deal was still unsaved, and whether a game is to be restored.</summary>
    private static (int Runs, bool DealUnsaved, bool GameSaved) Stored(string folder)
    {
        string path = Path.Combine(folder, "preferences.json");
        if (!File.Exists(path))
        {
            return (0, false, false);
        }

        using JsonDocument prefs = JsonDocument.Parse(File.ReadAllText(path));
        JsonElement ints = prefs.RootElement.GetProperty("int");
        string? Read(string key) => ints.TryGetProperty(key, out JsonElement value) ? value.GetString() : null;
        int runs = Read(PrefKeys.RUNS) is string text ? int.Parse(text, CultureInfo.InvariantCulture) : 0;
        return (runs, Read(PrefKeys.DEAL_COUNTED) == "1", Read(PrefKeys.RESTORE_GAME) == "1" && File.Exists(Path.Combine(folder, Storage.FILE_NAME)));
    }

    [Fact]
    public void AnExceptionNoCodeCatchesOnAnyThreadIsInTheLogWithItsStackBeforeTheProcessEnds()
    {
        using var folder = new TempFolder();
        using Process probe = StartProbe(folder.Path, "unhandled");
        Assert.True(probe.WaitForExit(30_000), "the probe did not end");

        Assert.NotEqual(0, probe.ExitCode);
        string log = File.ReadAllText(Path.Combine(folder.Path, GameFiles.LOG));
        Assert.Contains("probe started", log, StringComparison.Ordinal);
        Assert.Contains("Unhandled exception on thread \"probe worker\": System.InvalidOperationException: the probe's worker gave up", log, StringComparison.Ordinal);
        Assert.Contains("UnhandledProbe.Fail()", log, StringComparison.Ordinal);
    }

    private static float SavedClock(string folder) =>
        float.Parse(XDocument.Load(Path.Combine(folder, Storage.FILE_NAME)).Root!.Attribute("time")!.Value, CultureInfo.InvariantCulture);

    private static Process StartProbe(string dataDirectory, string mode = "saves")
    {
        // tests/Klondike.Tests/bin/<configuration>/<framework>/ beside tests/Klondike.SaveProbe/bin/<configuration>/<framework>/
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = output.Name;
        string configuration = output.Parent!.Name;
        string tests = output.Parent.Parent!.Parent!.Parent!.FullName;
        string probe = Path.Combine(tests, "Klondike.SaveProbe", "bin", configuration, framework, "Klondike.SaveProbe.dll");
        Assert.True(File.Exists(probe), "probe not built at " + probe);

        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardInput = mode == "deals",
            UseShellExecute = false,
        };
        start.ArgumentList.Add(probe);
        start.ArgumentList.Add(dataDirectory);
        if (mode != "saves")
        {
            start.ArgumentList.Add(mode);
        }
        return Process.Start(start) ?? throw new InvalidOperationException("the probe did not start");
    }
}

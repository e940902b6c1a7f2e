using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Threading;
using Klondike.Screens;
using Xunit;

namespace Klondike.Desktop.Tests;

/// <summary>The Windows package as a player gets it, played under Wine with the real mouse and keys.</summary>
public sealed class WineWindowTests
{
    private static readonly TimeSpan settle = TimeSpan.FromSeconds(15);

    [WineFact]
    public void TheWindowsGamePlaysSavesQuitsAndRestores()
    {
        string exe = Environment.GetEnvironmentVariable(WineFactAttribute.GAME)!;

        // The prefix is a fresh one of the script's, which removes it whole afterwards.
        var home = new DataHome(Environment.GetEnvironmentVariable(WineFactAttribute.APP_DATA)!);
        WaitForWineToEnd();
        KnownTable.Prepare(home);
        IReadOnlyDictionary<string, IReadOnlyList<SavedCard>> moved;
        float quitAt;
        using (WindowDriver game = WindowDriver.StartUnderWine(home, exe))
        {
            // The Windows backend catches every tap, waits for input on a still table and has a real font.
            string log = home.ReadLog();
            Assert.DoesNotContain("may be missed", log, StringComparison.Ordinal);
            Assert.DoesNotContain("looks for input at the frame rate", log, StringComparison.Ordinal);
            Assert.DoesNotContain("built-in font", log, StringComparison.Ordinal);

            (int width, int height) = game.Size();
            var table = new ExpectedTable(width, height);
            Screenshot restored = TableWait.Settled(game, table, "the restored table under Wine");

            // A stock click turns new cards onto the waste: its pixels change.
            var waste = new PixelRect(table.PlaceX(1) - table.CardWidth / 2, table.TopRowTopEdge, table.CardWidth * 1.6, table.CardHeight);
            game.Click(table.PlaceX(0), table.TopRowY);
            Assert.True(
                Poll.Until(() => Changed(restored, game.Capture(), waste), settle),
                "the waste did not change after a click on the stock:\n" + game.Output);

            moved = PlayWindowTests.DragNineOfHeartsOntoTenOfSpades(game, table);
            PlayWindowTests.WaitForSave(home, game, moved, "the drag of the nine of hearts onto the ten of spades under Wine");

            // Escape on the bare table saves the game and its clock, and leaves.
            game.TapKey("Escape");
            Assert.True(game.WaitForExit(settle), "the game did not leave on Escape:\n" + game.Output);
            quitAt = PlayWindowTests.WaitForSave(home, game, moved, "the game saved on Escape").Time;
            Assert.True(quitAt >= KnownTable.SAVED_TIME, $"the clock was saved at {quitAt}, before the restored {KnownTable.SAVED_TIME}");
        }

        // The next start restores that table: leaving it again at once saves the same columns, not a new deal.
        using (WindowDriver again = WindowDriver.StartUnderWine(home, exe))
        {
            (int width, int height) = again.Size();
            TableWait.Settled(again, new ExpectedTable(width, height), "the table restored on the next start under Wine");
            again.TapKey("Escape");
            Assert.True(again.WaitForExit(settle), "the restarted game did not leave on Escape:\n" + again.Output);
            SavedGame saved = PlayWindowTests.WaitForSave(home, again, moved, "the table restored on the next start");
            Assert.True(saved.Time >= quitAt, $"the restored clock went back from {quitAt} to {saved.Time}");
            Assert.DoesNotContain("Exception in", home.ReadLog(), StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Two minutes and more of what a player does to a window: maximise and restore it, give it new
    /// sizes, deal anew and click the stock, an action every 0.7 s. The game must be running at
    /// the end, leave on Escape with its table saved whole, and its runtime must not have compiled
    /// a single dynamic method meanwhile (their finalizer is what ended the game under Wine).
    /// </summary>
    [WineFact(WindowManager = "openbox")]
    public void TheWindowsGameOutlastsTwoMinutesOfMaximisingResizingDealingAndClicking()
    {
        string exe = Environment.GetEnvironmentVariable(WineFactAttribute.GAME)!;
        var home = new DataHome(Environment.GetEnvironmentVariable(WineFactAttribute.APP_DATA)!);
        home.KeepOffline();
        try
        {
            string compiled = Path.Combine(Path.GetTempPath(), "klondike-wine-jit-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".txt");
            File.Delete(compiled);
            var jitList = new Dictionary<string, string>
            {
                ["DOTNET_JitDisasmSummary"] = "1",
                ["DOTNET_JitStdOutFile"] = "Z:" + compiled.Replace('/', '\\'),
            };

            using var display = TestDisplay.Start("openbox");
            WaitForWineToEnd();
            int[][] sizes = { new[] { 1100, 650 }, new[] { 1500, 900 }, new[] { 1011, 539 }, new[] { 1300, 1000 }, new[] { 1700, 760 } };
            var counts = new int[4];
            var clock = Stopwatch.StartNew();
            long memory;
            using (WindowDriver game = WindowDriver.StartUnderWine(home, exe, display.Name, jitList))
            {
                int startsBefore = game.CountInLog(TableStart);
                int action = 0;
                while (clock.Elapsed < stressLength)
                {
                    Assert.True(game.IsRunning, FormattableString.Invariant($"the game died after {action} actions in {clock.Elapsed.TotalSeconds:0} s:\n{game.Output}"));
                    switch (action % 6)
                    {
                        case 0:
                        case 3:
                            game.Run("wmctrl", "-i", "-r", game.WindowId, "-b", "toggle,maximized_vert,maximized_horz");
                            counts[0]++;
                            break;
                        case 1:
                            int[] size = sizes[action / 6 % sizes.Length];
                            game.Run("wmctrl", "-i", "-r", game.WindowId, "-b", "remove,maximized_vert,maximized_horz");
                            game.Run("xdotool", "windowsize", "--sync", game.WindowId, size[0].ToString(CultureInfo.InvariantCulture), size[1].ToString(CultureInfo.InvariantCulture));
                            counts[1]++;
                            break;
                        case 2:
                        case 5:
                            // A game begun is asked about first; Return answers yes.
                            game.TapKey("F2");
                            Thread.Sleep(300);
                            game.TapKey("Return");
                            counts[2]++;
                            break;
                        case 4:
                            (int width, int height) = game.Size();
                            var table = new ExpectedTable(width, height);
                            game.Click(table.PlaceX(0), table.TopRowY);
                            counts[3]++;
                            break;
                    }

                    action++;
                    Thread.Sleep(700);
                }

                Assert.True(game.IsRunning, FormattableString.Invariant($"the game died at the end of {action} actions:\n{game.Output}"));
                memory = game.ResidentKilobytes();
                int starts = game.CountInLog(TableStart) - startsBefore;
                Assert.True(starts >= counts[2] / 3, $"only {starts} new tables were laid for {counts[2]} new deals asked for:\n{game.Output}");

                // Escape on the table (a deal under way ends first) saves it and leaves.
                Assert.True(
                    Poll.Until(
                        () =>
                        {
                            game.TapKey("Escape");
                            return game.WaitForExit(TimeSpan.FromSeconds(2));
                        },
                        settle),
                    "the game did not leave on Escape after the stress:\n" + game.Output);
                Assert.Equal(0, game.ExitCode);
                SavedGame? saved = SavedGame.TryRead(home.SavedGamePath);
                Assert.True(saved != null, "no readable saved game after the stress:\n" + game.Output);
                Assert.Equal(52, saved!.Piles.Values.SelectMany(pile => pile).Select(card => card.Name).Distinct().Count());
                string log = home.ReadLog();
                Assert.DoesNotContain("Exception in", log, StringComparison.Ordinal);
                Assert.DoesNotContain("Unhandled exception", log, StringComparison.Ordinal);
            }

            // The runtime's own stubs for calls into native code are not made by Reflection.Emit; anything else of its dynamic class is.
            string[] dynamic = File.ReadAllLines(compiled).Where(l => l.Contains("(dynamicClass):", StringComparison.Ordinal) && !l.Contains("(dynamicClass):IL_STUB", StringComparison.Ordinal)).ToArray();
            File.Delete(compiled);
            Assert.True(dynamic.Length == 0, "the runtime compiled dynamic methods:\n" + string.Join('\n', dynamic));

            string figures = FormattableString.Invariant(
                $"Wine stress: {clock.Elapsed.TotalSeconds:0} s, {counts.Sum()} actions ({counts[0]} maximise or restore, {counts[1]} resizes, {counts[2]} new deals, {counts[3]} stock clicks), {memory / 1024} MB resident at the end, survived, table saved, no dynamic method compiled");
            if (Environment.GetEnvironmentVariable(WineFactAttribute.FIGURES) is { Length: > 0 } path)
            {
                File.AppendAllText(path, figures + "\n");
            }
        }
        finally
        {
            // The next test in this prefix starts from a folder of its own making.
            Directory.Delete(home.GameFolder, recursive: true);
        }
    }

    /// <summary>
    /// Under a window manager the Windows game's window is held at its smallest size when it is made
    /// smaller, and a second start brings it in front of a window that covers it.
    /// </summary>
    [WineFact(WindowManager = "openbox")]
    public void TheWindowsWindowHoldsItsSmallestSizeAndASecondStartBringsItInFrontOfACoveringWindow()
    {
        string exe = Environment.GetEnvironmentVariable(WineFactAttribute.GAME)!;
        var home = new DataHome(Environment.GetEnvironmentVariable(WineFactAttribute.APP_DATA)!);
        home.KeepOffline();
        try
        {
            (int smallestWidth, int smallestHeight) = SmallestWindow.Size;

            using var display = TestDisplay.Start("openbox");
            WaitForWineToEnd();
            using WindowDriver game = WindowDriver.StartUnderWine(home, exe, display.Name);
            game.Run("xdotool", "windowsize", "--sync", game.WindowId, "680", "400");
            Assert.True(
                TestDisplay.WaitFor(() => game.Size() == (smallestWidth, smallestHeight), TimeSpan.FromSeconds(5)),
                $"made 680x400, the window is {game.Size()}, not held at {smallestWidth}x{smallestHeight}");
            Thread.Sleep(500);
            Assert.Equal((smallestWidth, smallestHeight), game.Size());

            (int x, int y, int width, int height) = game.Geometry();
            using Process cover = display.Cover(x, y, width, height);
            Assert.True(TestDisplay.WaitFor(() => TopWindow(display) != game.WindowId, TimeSpan.FromSeconds(10)), "the covering window did not come over the game");

            var second = new ProcessStartInfo("wine") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            second.ArgumentList.Add(exe);
            second.Environment["DISPLAY"] = display.Name;
            using (Process again = Process.Start(second)!)
            {
                Assert.True(again.WaitForExit(60_000), "the second start did not leave");
                Assert.Equal(0, again.ExitCode);
            }

            Assert.True(
                TestDisplay.WaitFor(() => TopWindow(display) == game.WindowId, TimeSpan.FromSeconds(10)),
                "the second start did not bring the covered game in front:\n" + game.Output);
            cover.Kill();
            game.TapKey("Escape");
            Assert.True(game.WaitForExit(settle), "the game did not leave on Escape:\n" + game.Output);
        }
        finally
        {
            // The next test in this prefix starts from a folder of its own making.
            Directory.Delete(home.GameFolder, recursive: true);
        }
    }

    private const string TableStart = "[ADS Manager] Init()";

    private static readonly TimeSpan stressLength = TimeSpan.FromSeconds(125);

    /// <summary>The window manager's topmost client window, as a decimal id like xdotool's.</summary>
    private static string TopWindow(TestDisplay display)
    {
        string stacking = display.Read("xprop", "-root", "_NET_CLIENT_LIST_STACKING");
        string last = stacking[(stacking.LastIndexOf(' ') + 1)..].Trim();
        return last.StartsWith("0x", StringComparison.Ordinal)
            ? long.Parse(last[2..], NumberStyles.HexNumber, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture)
            : string.Empty;
    }

    /// <summary>Waits until the Wine of an earlier test has ended, so the next start's Wine opens on the display it is given.</summary>
    private static void WaitForWineToEnd() => Tool.Run("wineserver", "-w");

    /// <summary>True when enough of the region's pixels differ between the two pictures that a card was turned.</summary>
    private static bool Changed(Screenshot before, Screenshot after, PixelRect region)
    {
        if (before.Width != after.Width || before.Height != after.Height)
        {
            return true;
        }

        int changed = 0;
        int all = 0;
        for (int y = (int)region.Top; y < (int)region.Bottom && y < before.Height; y += 2)
        {
            for (int x = (int)region.Left; x < (int)region.Right && x < before.Width; x += 2)
            {
                all++;
                if (Screenshot.Distance(before.At(x, y), after.At(x, y)) > 40)
                {
                    changed++;
                }
            }
        }

        return all > 0 && changed > all / 20;
    }
}

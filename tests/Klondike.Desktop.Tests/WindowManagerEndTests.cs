using System;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Threading;
using Xunit;
using Xunit.Abstractions;

namespace Klondike.Desktop.Tests;

/// <summary>
/// The game ending under real window managers, each on a display of its own: a close or a signal
/// answered whatever the window's state, with the game saved; the clock stopped while the window
/// is hidden; a lost window or display answered with the game saved.
/// </summary>
public sealed class WindowManagerEndTests : IClassFixture<WindowManagerTests.Displays>
{
    private readonly WindowManagerTests.Displays displays;
    private readonly ITestOutputHelper output;

    public WindowManagerEndTests(WindowManagerTests.Displays displays, ITestOutputHelper output)
    {
        this.displays = displays;
        this.output = output;
    }

    [WindowManagerTheory]
    [InlineData("openbox")]
    [InlineData("fluxbox")]
    [InlineData("xfwm4")]
    public void TenSecondsMinimisedDoNotCountAndACloseThenEndsTheGameSaved(string manager)
    {
        TestDisplay display = displays.Get(manager);
        using var home = new DataHome();
        home.KeepOffline();
        using WindowDriver game = WindowDriver.Start(home, display.Name);

        WindowManagerTests.SkipTheDeal(game);
        WindowManagerTests.Settled(game, WindowManagerTests.BelowTheBar(game));
        Thread.Sleep(3000);

        // Out of sight, the game writes its played time at once: what its clock had counted then.
        DateTime written = File.GetLastWriteTimeUtc(home.PreferencesPath);
        game.Run("xdotool", "windowminimize", "--sync", game.WindowId);
        Assert.True(Poll.Until(() => File.GetLastWriteTimeUtc(home.PreferencesPath) != written, TimeSpan.FromSeconds(10), TimeSpan.FromMilliseconds(20)), "the minimised game did not write its played time under " + manager);
        float playedWhenHidden = home.StoredPlayedTime() ?? throw new InvalidOperationException("the preferences could not be read");
        Thread.Sleep(10_000);

        // The window manager's close, sent while the window is still minimised.
        var asked = Stopwatch.StartNew();
        game.Run("wmctrl", "-i", "-c", game.WindowId);
        Assert.True(game.WaitForExit(WindowManagerTests.CloseWithin), $"a close while minimised did not end the game within {WindowManagerTests.CloseWithin.TotalSeconds} s under {manager}:\n{game.Output}");
        Assert.Equal(0, game.ExitCode);
        float played = home.StoredPlayedTime() ?? throw new InvalidOperationException("the preferences could not be read");
        output.WriteLine(FormattableString.Invariant($"{manager}: ended {asked.ElapsedMilliseconds} ms after the close; {playedWhenHidden:0.0} s played when minimised, {played:0.0} s at the end"));

        // Read off the game's own clock, whatever a loaded machine did to this test's timing: the ten
        // seconds minimised added nothing (the second under way when it went may still count).
        SavedGame saved = SavedGame.TryRead(home.SavedGamePath) ?? throw new InvalidOperationException("no saved game after the close:\n" + game.Output);
        Assert.True(played - playedWhenHidden <= 1.5f, FormattableString.Invariant($"the played time went on from {playedWhenHidden:0.0} s to {played:0.0} s while minimised for 10 s under {manager}"));
        Assert.True(saved.Time <= played + 1.5f, FormattableString.Invariant($"the clock counted {saved.Time:0.0} s of {played:0.0} s played and 10 s minimised under {manager}"));

        // The three seconds after the deal came to rest were shown, and counted.
        Assert.True(saved.Time >= 3f, FormattableString.Invariant($"the clock counted only {saved.Time:0.0} s of more than 3 s shown under {manager}"));
    }

    // A logout sends SIGTERM, a terminal's close SIGHUP, Ctrl+C SIGINT: each saves the game and its clock.
    [WindowManagerTheory]
    [InlineData("openbox", "TERM", 30, true)]
    [InlineData("fluxbox", "HUP", 0, false)]
    [InlineData("fluxbox", "INT", 0, false)]
    [InlineData("xfwm4", "TERM", 0, false)]
    public void ASignalToEndSavesTheGameAndItsClockForTheNextStart(string manager, string signal, int seconds, bool restart)
    {
        TestDisplay display = displays.Get(manager);
        using var home = new DataHome();
        home.KeepOffline();
        float clock;
        using (WindowDriver game = WindowDriver.Start(home, display.Name))
        {
            WindowManagerTests.SkipTheDeal(game);
            WindowManagerTests.Settled(game, WindowManagerTests.BelowTheBar(game));

            // The game's clock surely runs from here on: the deal it starts after has come to rest.
            var played = Stopwatch.StartNew();
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            double playedFor = played.Elapsed.TotalSeconds;
            var asked = Stopwatch.StartNew();
            Tool.Run("kill", "-" + signal, game.ProcessId.ToString(CultureInfo.InvariantCulture));

            // Heard first, then saved and closed: each step has its own time on a loaded machine, and a failure says which one was missed.
            game.WaitForLog("SIG" + signal + " asked the game to end", 1, WindowManagerTests.CloseWithin);
            Assert.True(game.WaitForExit(WindowManagerTests.CloseWithin), $"SIG{signal} was heard but the game did not end within {WindowManagerTests.CloseWithin.TotalSeconds} s:\n{game.Output}");
            Assert.Equal(0, game.ExitCode);
            Assert.Equal(1, game.CountInLog("asked the game to end"));
            output.WriteLine(FormattableString.Invariant($"{manager}: ended {asked.ElapsedMilliseconds} ms after SIG{signal}"));
            clock = (SavedGame.TryRead(home.SavedGamePath) ?? throw new InvalidOperationException($"nothing saved on SIG{signal}:\n{game.Output}")).Time;

            // The clock saved is the one running when the signal came, not the one of an earlier save.
            Assert.True(clock >= playedFor - 1, FormattableString.Invariant($"SIG{signal} after {playedFor:0.0} s of play saved a clock of {clock:0.0} s"));
        }

        if (!restart)
        {
            return;
        }

        using (WindowDriver game = WindowDriver.Start(home, display.Name))
        {
            Thread.Sleep(2000);
            game.Run("wmctrl", "-i", "-c", game.WindowId);
            Assert.True(game.WaitForExit(WindowManagerTests.CloseWithin), "the close did not end the restarted game:\n" + game.Output);
            float restored = (SavedGame.TryRead(home.SavedGamePath) ?? throw new InvalidOperationException("nothing saved by the restarted game")).Time;
            Assert.True(restored > clock, FormattableString.Invariant($"the restarted game's clock stood at {restored:0.0} s, not on from {clock:0.0} s"));
        }
    }

    // A logout's SIGTERM, then the terminal's Ctrl+C again and again while the game saves and closes.
    [WindowManagerTheory]
    [InlineData("fluxbox")]
    public void ASignalStormEndsTheGameOnceOnTheFirstSignalWithCodeZeroAndEveryFileWhole(string manager)
    {
        TestDisplay display = displays.Get(manager);
        using var home = new DataHome();
        home.KeepOffline();
        using WindowDriver game = WindowDriver.Start(home, display.Name);
        WindowManagerTests.SkipTheDeal(game);
        WindowManagerTests.Settled(game, WindowManagerTests.BelowTheBar(game));

        // Every 5 ms a SIGINT, from 10 ms after the SIGTERM until the process is gone: some land
        // while the last saves are on their way to the disk, however loaded the machine.
        string pid = game.ProcessId.ToString(CultureInfo.InvariantCulture);
        using var storm = Process.Start("bash", new[] { "-c", "kill -TERM $1; sleep 0.01; while kill -INT $1 2>/dev/null; do sleep 0.005; done", "storm", pid })
            ?? throw new InvalidOperationException("bash did not start");
        Assert.True(game.WaitForExit(WindowManagerTests.CloseWithin), $"the storm did not end the game within {WindowManagerTests.CloseWithin.TotalSeconds} s:\n{game.Output}");
        storm.WaitForExit(5000);

        Assert.Equal(0, game.ExitCode);
        Assert.Equal(1, game.CountInLog("asked the game to end"));
        Assert.Equal(1, game.CountInLog("SIGTERM asked the game to end"));
        Assert.True(SavedGame.TryRead(home.SavedGamePath) != null, "the saved game is not whole after the storm:\n" + game.Output);
        Assert.True(home.StoredPlayedTime() != null, "the preferences are not whole after the storm");
        Assert.True(Klondike.Engine.Hosting.WindowPlace.Load(home.GameFolder) != null, "the window's place is not whole after the storm");
    }

    // A window destroyed by another program, or the whole display gone (the X server ended under the game).
    [WindowManagerTheory]
    [InlineData("window", "The window was lost")]
    [InlineData("display", "The display was lost")]
    public void ALostWindowOrDisplaySavesTheGameWritesOneLineAndEndsCleanly(string lost, string line)
    {
        // The display that goes is one of this test's own.
        using TestDisplay display = TestDisplay.Start("openbox");
        using var home = new DataHome();
        home.KeepOffline();
        using WindowDriver game = WindowDriver.Start(home, display.Name);
        WindowManagerTests.SkipTheDeal(game);
        WindowManagerTests.Settled(game, WindowManagerTests.BelowTheBar(game));
        Thread.Sleep(4000);
        if (lost == "window")
        {
            display.Run("xdotool", "windowclose", game.WindowId);
        }
        else
        {
            display.Dispose();
        }

        Assert.True(game.WaitForExit(WindowManagerTests.CloseWithin), $"the game did not end within {WindowManagerTests.CloseWithin.TotalSeconds} s of losing its {lost}:\n{game.Output}");
        Assert.Equal(0, game.ExitCode);
        Assert.Equal(1, game.CountInLog(line));
        SavedGame saved = SavedGame.TryRead(home.SavedGamePath) ?? throw new InvalidOperationException($"nothing saved when the {lost} was lost:\n{game.Output}");
        Assert.True(saved.Time >= 3f, FormattableString.Invariant($"the saved clock stands at {saved.Time:0.0} s"));
    }
}

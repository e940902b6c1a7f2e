using System;
using System.IO;
using Xunit;

namespace Klondike.Desktop.Tests;

/// <summary>One game per data folder: a second start leaves the running game alone and brings it forward.</summary>
public sealed class SingleGameWindowTests
{
    private const string AlreadyRunning = "Klondike is already running on this data folder; its window is brought to the front";

    [WindowFact]
    public void ASecondStartOnTheSameFolderLeavesWithOneLineAndTheFirstPlaysOn()
    {
        using var home = new DataHome();
        using WindowDriver game = WindowDriver.Start(home);
        string log = home.ReadLog();
        byte[] prefs = File.ReadAllBytes(home.PreferencesPath);

        (int exit, string[] output) = WindowDriver.RunToEnd(home, game.Display, TimeSpan.FromSeconds(30));

        Assert.Equal(0, exit);
        Assert.Equal(new[] { AlreadyRunning }, output);
        Assert.True(game.IsRunning, "the running game ended:\n" + game.Output);

        // The second start wrote nothing of its own: the running game's log and preferences are as they were.
        Assert.StartsWith(log, home.ReadLog(), StringComparison.Ordinal);
        Assert.Equal(prefs, File.ReadAllBytes(home.PreferencesPath));
        Assert.Single(game.Read("xdotool", "search", "--name", "^Klondike$").Split('\n', StringSplitOptions.RemoveEmptyEntries));

        // Another folder is another game, on the same screen.
        using var other = new DataHome();
        using WindowDriver second = WindowDriver.Start(other, game.Display);
        Assert.True(game.IsRunning && second.IsRunning);
    }

    // Without a window manager nothing is in front of anything; openbox answers a window's request to come forward.
    [WindowFact(Needs = "openbox")]
    public void ASecondStartBringsTheRunningWindowToTheFrontUnderAWindowManager()
    {
        using TestDisplay display = TestDisplay.Start("openbox");
        using var home = new DataHome();
        using var otherHome = new DataHome();
        using WindowDriver game = WindowDriver.Start(home, display.Name);
        using WindowDriver other = WindowDriver.Start(otherHome, display.Name);
        Assert.True(Poll.Until(() => Active(display) == other.WindowId, TimeSpan.FromSeconds(10)), "the newer window did not take the front");

        (int exit, string[] output) = WindowDriver.RunToEnd(home, display.Name, TimeSpan.FromSeconds(30));

        Assert.Equal(0, exit);
        Assert.Equal(new[] { AlreadyRunning }, output);
        Assert.True(Poll.Until(() => Active(display) == game.WindowId, TimeSpan.FromSeconds(5)), "the running game's window did not come to the front");
    }

    private static string Active(TestDisplay display)
    {
        try
        {
            return display.Read("xdotool", "getactivewindow");
        }
        catch (InvalidOperationException)
        {
            return string.Empty;
        }
    }
}

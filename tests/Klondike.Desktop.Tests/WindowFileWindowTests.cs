using System;
using System.Globalization;
using System.IO;
using Klondike.Engine.Hosting;
using Xunit;

namespace Klondike.Desktop.Tests;

/// <summary>
/// The kept window's file checked against the screen before the window opens, on a plain display
/// of 1920x1080 where no window manager moves or sizes the window: a table of files no screen here
/// can hold, each opening the default window in the middle with one line, and the file put right
/// when the game leaves.
/// </summary>
public sealed class WindowFileWindowTests
{
    private const string Default = "1280x800+320+140";

    [WindowTheory]
    [InlineData(2147483647, 2147483647, Default, "does not fit the screen")]
    [InlineData(32767, 32767, Default, "does not fit the screen")]
    [InlineData(16000, 9000, Default, "does not fit the screen")]
    [InlineData(3000, 2000, Default, "does not fit the screen")]
    [InlineData(1, 1, Default, "is below the smallest")]
    [InlineData(1100, 650, "1100x650+100+50", null)]
    public void AKeptWindowTheScreenCannotHoldOpensAtTheDefaultInTheMiddleAndTheFileIsPutRight(int width, int height, string opened, string? why)
    {
        using var home = new DataHome();
        home.KeepOffline();
        File.WriteAllText(Path.Combine(home.GameFolder, WindowPlace.FILE_NAME), string.Create(CultureInfo.InvariantCulture, $"{{\"X\":100,\"Y\":50,\"Width\":{width},\"Height\":{height},\"Maximized\":false}}"));

        using WindowDriver game = WindowDriver.Start(home);
        Assert.Equal(opened, Geometry(game));
        Assert.Equal(why == null ? 0 : 1, game.CountInLog("The window's kept size"));
        if (why != null)
        {
            Assert.Equal(1, game.CountInLog(why));
        }

        Tool.Run("kill", "-TERM", game.ProcessId.ToString(CultureInfo.InvariantCulture));
        Assert.True(game.WaitForExit(WindowManagerTests.CloseWithin), "SIGTERM did not end the game:\n" + game.Output);
        WindowPlace? kept = WindowPlace.Load(home.GameFolder);
        Assert.Equal(opened, kept == null ? "none" : string.Create(CultureInfo.InvariantCulture, $"{kept.Width}x{kept.Height}+{kept.X}+{kept.Y}"));
    }

    // Another program sizes the window far past the screen: it is sized back, and the table drawn at the screen's size.
    [WindowFact]
    public void AWindowGrownPastTheScreenIsSizedBackAndDrawnAtTheScreensSize()
    {
        using var home = new DataHome();
        home.KeepOffline();
        using WindowDriver game = WindowDriver.Start(home);
        WindowManagerTests.Settled(game, WindowManagerTests.BelowTheBar(game));

        game.Run("xdotool", "windowsize", game.WindowId, "16000", "9000");
        Assert.True(Poll.Until(() => game.Size() is (<= 1920, <= 1080), TimeSpan.FromSeconds(10), TimeSpan.FromMilliseconds(50)), $"the window stayed at {game.Size()}");
        Assert.True(game.IsRunning, "the game ended:\n" + game.Output);
        WindowManagerTests.Settled(game, WindowManagerTests.BelowTheBar(game));
    }

    private static string Geometry(WindowDriver game)
    {
        (int x, int y, int width, int height) = game.Geometry();
        return string.Create(CultureInfo.InvariantCulture, $"{width}x{height}+{x}+{y}");
    }
}

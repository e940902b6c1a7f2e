using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using Klondike.Desktop.Host;
using Xunit;

namespace Klondike.Desktop.Tests;

/// <summary>One game per data folder: a second start leaves the running game alone and brings it forward.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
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

    // The second start's door is a socket in the player's runtime folder, for this run alone.
    [WindowFact]
    public void TheDoorIsASocketInThePlayersRuntimeFolderThatGoesWithTheGameAndIsTakenOverAfterACrash()
    {
        using var home = new DataHome();
        using var runtime = new RuntimeFolder();
        string socket = runtime.SocketOf(home);
        using (WindowDriver game = WindowDriver.Start(home, environment: runtime.Environment))
        {
            Assert.True(IsSocket(socket), "no socket at " + socket + ":\n" + game.Output);
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(socket));
            Tool.Run("kill", "-TERM", game.ProcessId.ToString(CultureInfo.InvariantCulture));
            Assert.True(game.WaitForExit(WindowManagerTests.CloseWithin), "SIGTERM did not end the game:\n" + game.Output);
            Assert.False(File.Exists(socket), "the game left its socket behind at a clean end");
        }

        // A crash leaves the socket; the next game takes it over, and a second start still finds it.
        using (WindowDriver game = WindowDriver.Start(home, environment: runtime.Environment))
        {
            game.Kill();
        }

        Assert.True(IsSocket(socket), "the killed game took its socket with it");
        using (WindowDriver game = WindowDriver.Start(home, environment: runtime.Environment))
        {
            (int exit, string[] output) = WindowDriver.RunToEnd(home, game.Display, TimeSpan.FromSeconds(30), environment: runtime.Changes);
            Assert.True(exit == 0 && output.Length == 1 && output[0] == AlreadyRunning, $"the second start ended {exit}: {string.Join('\n', output)}");
            Assert.Equal(0, game.CountInLog("cannot bring this window forward"));
            Assert.True(game.IsRunning);
        }
    }

    // Another account on the same machine: its shared lock on an older game's lock file, and its knocks.
    [SecondAccountFact]
    public void AnotherAccountCanNeitherKeepTheGameFromStartingNorReachItsDoor()
    {
        using OtherAccount other = OtherAccount.Make();
        using var runtime = new RuntimeFolder();

        // An older game's files, which others could read, and the other account's lock on them.
        using var home = new DataHome();
        File.SetUnixFileMode(home.Root, (UnixFileMode)Convert.ToInt32("755", 8));
        File.SetUnixFileMode(home.GameFolder, (UnixFileMode)Convert.ToInt32("755", 8));
        string lockFile = Path.Combine(home.GameFolder, "klondike.lock");
        File.WriteAllBytes(lockFile, Array.Empty<byte>());
        File.SetUnixFileMode(lockFile, (UnixFileMode)Convert.ToInt32("644", 8));
        using Process holder = other.Start("flock", "--shared", lockFile, "sleep", "120");
        try
        {
            Assert.True(Poll.Until(() => File.ReadAllText("/proc/locks").Contains(":" + Inode(lockFile) + " ", StringComparison.Ordinal), TimeSpan.FromSeconds(10), TimeSpan.FromMilliseconds(50)), "the other account did not take its lock");

            using WindowDriver game = WindowDriver.Start(home, environment: runtime.Environment);
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(lockFile));
            Assert.NotEqual(0, other.Run("flock", "--shared", "--nonblock", lockFile, "true").ExitCode);

            // The door's folder is the player's alone; opened up to everyone, the socket still talks to the player only.
            string socket = runtime.SocketOf(home);
            const string Knock = "use IO::Socket::UNIX; my $s = IO::Socket::UNIX->new(Peer => $ARGV[0]) or die \"no connection: $!\\n\"; print $s \"\\x01\"; sleep 1";
            (int refused, string why) = other.Run("perl", "-e", Knock, socket);
            Assert.True(refused != 0, "the other account reached the door: " + why);
            File.SetUnixFileMode(runtime.Path, (UnixFileMode)Convert.ToInt32("777", 8));
            File.SetUnixFileMode(socket, (UnixFileMode)Convert.ToInt32("777", 8));
            (int knocked, string said) = other.Run("perl", "-e", Knock, socket);
            Assert.True(knocked == 0, "the other account could not knock on the opened door: " + said);
            game.WaitForLog("1 knock of another account was turned away", 1, TimeSpan.FromSeconds(10));
            File.SetUnixFileMode(runtime.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

            (int exit, string[] output) = WindowDriver.RunToEnd(home, game.Display, TimeSpan.FromSeconds(30), environment: runtime.Changes);
            Assert.True(exit == 0 && output.Length == 1 && output[0] == AlreadyRunning, $"the second start ended {exit}: {string.Join('\n', output)}");
            Assert.True(game.IsRunning);
        }
        finally
        {
            holder.Kill(entireProcessTree: true);
            holder.WaitForExit(5000);
        }

        // A data folder the game makes is the player's alone.
        using var fresh = new DataHome();
        Directory.Delete(fresh.GameFolder);
        using (WindowDriver made = WindowDriver.Start(fresh, environment: runtime.Environment))
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(fresh.GameFolder));
        }

        // A lock file of the other account's cannot be held safely: the game plays on, and says so once.
        using var taken = new DataHome();
        string theirs = Path.Combine(taken.GameFolder, "klondike.lock");
        File.WriteAllBytes(theirs, Array.Empty<byte>());
        Tool.Run("chown", other.Name + ":" + other.Name, theirs);
        using WindowDriver unlocked = WindowDriver.Start(taken, environment: runtime.Environment);
        Assert.Equal(1, unlocked.CountInLog("The data folder cannot be locked, so a second start is not stopped: klondike.lock belongs to another user"));
    }

    private static bool IsSocket(string path) => new FileInfo(path).Exists && Tool.Text("stat", "-c", "%F", path) == "socket";

    private static string Inode(string path) => Tool.Text("stat", "-c", "%i", path);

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

    /// <summary>An XDG_RUNTIME_DIR of the test's own, made 0700 as a session's is.</summary>
    private sealed class RuntimeFolder : IDisposable
    {
        public RuntimeFolder()
        {
            Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "klondike-run-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        public string Path { get; }

        public IReadOnlyDictionary<string, string> Environment => new Dictionary<string, string> { ["XDG_RUNTIME_DIR"] = Path };

        public IReadOnlyDictionary<string, string?> Changes => new Dictionary<string, string?> { ["XDG_RUNTIME_DIR"] = Path };

        /// <summary>Where the game on the home's data folder keeps its door.</summary>
        public string SocketOf(DataHome home) => System.IO.Path.Combine(Path, SingleGame.DoorName(home.GameFolder) + ".sock");

        public void Dispose()
        {
            try
            {
                Directory.Delete(Path, recursive: true);
            }
            catch (IOException)
            {
                // A temporary folder left behind is harmless.
            }
        }
    }
}

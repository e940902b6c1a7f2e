using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.Linq;
using System.Threading;
using Klondike.Bench;
using Klondike.Screens;
using Xunit;
using Xunit.Abstractions;

namespace Klondike.Desktop.Tests;

/// <summary>
/// The game's window under real window managers, each on a display of its own: shown again after
/// a minimise, a desktop switch or a raise at once and whole; no frame of another size while it is
/// maximised; its smallest size held; its size and place remembered. How the game ends there is
/// <see cref="WindowManagerEndTests"/>'s.
/// </summary>
public sealed class WindowManagerTests : IClassFixture<WindowManagerTests.Displays>
{
    /// <summary>The window managers every test runs under.</summary>
    public static readonly string[] Managers = { "openbox", "fluxbox", "xfwm4" };

    /// <summary>
    /// How soon after the window manager gave the window back the whole table must be on screen. A
    /// frame is due within a sixtieth of a second, but a loaded machine may hold it back for most of
    /// a second (seen: over 400 ms with ten busy cores beside the tests). A window given no whole
    /// frame on its return never shows the table, as only the clock's changes are drawn after it.
    /// </summary>
    private static readonly TimeSpan shownAgainWithin = TimeSpan.FromSeconds(1);

    /// <summary>
    /// How soon a close or a signal must have ended the game: a game that does not hear it while
    /// minimised never ends; a loaded machine takes its time to save, close the window and leave.
    /// </summary>
    internal static readonly TimeSpan CloseWithin = TimeSpan.FromSeconds(10);

    private readonly Displays displays;
    private readonly ITestOutputHelper output;

    public WindowManagerTests(Displays displays, ITestOutputHelper output)
    {
        this.displays = displays;
        this.output = output;
    }

    [WindowManagerTheory]
    [InlineData("openbox")]
    [InlineData("fluxbox")]
    [InlineData("xfwm4")]
    public void AfterAMinimiseADesktopSwitchOrARaiseTheWholeTableIsShownAtOnce(string manager)
    {
        TestDisplay display = displays.Get(manager);
        using var home = new DataHome();
        home.KeepOffline();
        using WindowDriver game = WindowDriver.Start(home, display.Name);
        PixelRect table = BelowTheBar(game);
        Screenshot still = Settled(game, table);

        game.Run("xdotool", "windowminimize", "--sync", game.WindowId);
        Thread.Sleep(500);
        game.Run("wmctrl", "-i", "-a", game.WindowId);
        AssertShownAgain(game, still, table, () => IsViewable(game), "restored after a minimise under " + manager);

        display.Run("wmctrl", "-s", "1");
        Assert.True(TestDisplay.WaitFor(() => !IsViewable(game), TimeSpan.FromSeconds(5)), "the window stayed in view on another desktop under " + manager);
        Thread.Sleep(500);
        display.Run("wmctrl", "-s", "0");
        AssertShownAgain(game, still, table, () => IsViewable(game), "back from another desktop under " + manager);

        // Another program's window over the middle of the table; a click on the bare felt beside it raises the game.
        (int x, int y, int width, int height) = game.Geometry();
        using Process cover = display.Cover(x + width / 4, y + height / 3, width / 2, height / 2);
        try
        {
            var middle = new PixelRect(width * 0.4, height * 0.45, width * 0.2, height * 0.2);
            bool covered = TestDisplay.WaitFor(() => Pixels.ShareNear(game.Capture(), middle, (255, 0, 255), 60) > 0.5, TimeSpan.FromSeconds(10));
            Assert.True(covered, "the other window did not come over the table under " + manager);

            // The raise is seen when the other window's colour leaves the middle.
            game.Click(width * 0.05, height * 0.97);
            AssertShownAgain(game, still, table, () => Pixels.ShareNear(game.Capture(), middle, (255, 0, 255), 60) < 0.01, "raised by a click while partly covered under " + manager);
        }
        finally
        {
            cover.Kill();
        }
    }

    [WindowManagerTheory]
    [InlineData("openbox")]
    [InlineData("fluxbox")]
    [InlineData("xfwm4")]
    public void TheWindowKeepsItsSmallestSizeShowsNoFrameOfAnotherSizeAndComesBackAsItWasLeft(string manager)
    {
        TestDisplay display = displays.Get(manager);
        using var home = new DataHome();
        home.KeepOffline();
        (int smallestWidth, int smallestHeight) = SmallestWindow.Size;
        int placedX;
        int placedY;

        using (WindowDriver game = WindowDriver.Start(home, display.Name))
        {
            Assert.Contains(FormattableString.Invariant($"program specified minimum size: {smallestWidth} by {smallestHeight}"), game.Read("xprop", "-id", game.WindowId, "WM_NORMAL_HINTS"), StringComparison.Ordinal);
            // The player's own resize, with Alt and the right button dragged far up and left from near the bottom-right corner.
            (int width, int height) = game.Size();
            game.MoveTo(width - 80, height - 50);
            Thread.Sleep(50);
            game.Run("xdotool", "keydown", "alt", "mousedown", "3");
            for (int step = 0; step < 8; step++)
            {
                Thread.Sleep(50);
                game.Run("xdotool", "mousemove_relative", "--", "-100", "-60");
            }

            game.Run("xdotool", "mouseup", "3", "keyup", "alt");
            Assert.True(TestDisplay.WaitFor(() => game.Size() != (width, height), TimeSpan.FromSeconds(5)), "the window manager did not resize the window");
            Thread.Sleep(300);
            Assert.Equal((smallestWidth, smallestHeight), game.Size());

            game.Run("wmctrl", "-i", "-r", game.WindowId, "-e", "0,200,150,1100,650");
            Assert.True(TestDisplay.WaitFor(() => game.Size() == (1100, 650), TimeSpan.FromSeconds(5)), $"the window is {game.Size()}, not 1100x650");
            Settled(game, BelowTheBar(game));
            (placedX, placedY, _, _) = game.Geometry();

            // Every picture while the window grows to the whole screen is felt and table: no band or corner of the bare screen.
            game.Run("wmctrl", "-i", "-r", game.WindowId, "-b", "add,maximized_vert,maximized_horz");
            AssertNoBareScreen(display, TimeSpan.FromSeconds(1), "while maximising under " + manager);
            Assert.True(TestDisplay.WaitFor(() => game.Size().Width > 1800, TimeSpan.FromSeconds(5)), "the window was not maximised");
            Thread.Sleep(500);
            game.Run("wmctrl", "-i", "-c", game.WindowId);
            Assert.True(game.WaitForExit(CloseWithin), "the close did not end the game:\n" + game.Output);
        }

        using (WindowDriver game = WindowDriver.Start(home, display.Name))
        {
            Assert.True(TestDisplay.WaitFor(() => IsMaximized(game), TimeSpan.FromSeconds(5)), "the window left maximised came back unmaximised under " + manager);
            Assert.True(TestDisplay.WaitFor(() => game.Size().Width > 1800, TimeSpan.FromSeconds(5)), $"the maximised window is {game.Size()}");
            Settled(game, BelowTheBar(game));

            // Its size before it was maximised is kept for the unmaximise, which shows no bare screen either.
            game.Run("wmctrl", "-i", "-r", game.WindowId, "-b", "remove,maximized_vert,maximized_horz");
            AssertNoBareScreen(display, TimeSpan.FromSeconds(1), "while unmaximising under " + manager);
            Assert.True(TestDisplay.WaitFor(() => game.Size() == (1100, 650), TimeSpan.FromSeconds(5)), $"unmaximised, the window is {game.Size()}, not 1100x650");
            game.Run("wmctrl", "-i", "-c", game.WindowId);
            Assert.True(game.WaitForExit(CloseWithin), "the close did not end the game:\n" + game.Output);
        }

        using (WindowDriver game = WindowDriver.Start(home, display.Name))
        {
            Assert.Equal((1100, 650), game.Size());
            Assert.False(IsMaximized(game), "the window left unmaximised came back maximised");
            (int x, int y, _, _) = game.Geometry();
            Assert.True(Math.Abs(x - placedX) <= 2 && Math.Abs(y - placedY) <= 2, $"the window came back at {x},{y}, not at {placedX},{placedY}");
        }
    }

    // Left maximised with a normal size no screen here holds: maximised again, with the default size to go back to.
    [WindowManagerTheory]
    [InlineData("openbox")]
    [InlineData("fluxbox")]
    public void AWindowLeftMaximisedWithASizeTheScreenCannotHoldComesBackMaximised(string manager)
    {
        TestDisplay display = displays.Get(manager);
        using var home = new DataHome();
        home.KeepOffline();
        System.IO.File.WriteAllText(System.IO.Path.Combine(home.GameFolder, Klondike.Engine.Hosting.WindowPlace.FILE_NAME), "{\"X\":0,\"Y\":0,\"Width\":3000,\"Height\":2000,\"Maximized\":true}");
        using WindowDriver game = WindowDriver.Start(home, display.Name);
        Assert.True(TestDisplay.WaitFor(() => IsMaximized(game), TimeSpan.FromSeconds(5)), "the window left maximised came back unmaximised under " + manager);
        Assert.Equal(1, game.CountInLog("The window's kept size 3000x2000 does not fit the screen"));

        game.Run("wmctrl", "-i", "-r", game.WindowId, "-b", "remove,maximized_vert,maximized_horz");
        Assert.True(TestDisplay.WaitFor(() => game.Size() == (1280, 800), TimeSpan.FromSeconds(5)), $"unmaximised, the window is {game.Size()}, not 1280x800");
    }

    /// <summary>
    /// A window given back with the pointer away from it may hear nothing more from its manager
    /// (xfwm4 sends nothing after the map): the game must go on by itself, its clock ticking on the
    /// screen at once, every time.
    /// </summary>
    [WindowManagerTheory]
    [InlineData("openbox")]
    [InlineData("fluxbox")]
    [InlineData("xfwm4")]
    public void AfterARestoreWithThePointerAwayTheClockGoesOnAtOnce(string manager)
    {
        TestDisplay display = displays.Get(manager);
        using var home = new DataHome();
        home.KeepOffline();
        using WindowDriver game = WindowDriver.Start(home, display.Name);
        SkipTheDeal(game);
        Settled(game, BelowTheBar(game));
        (int width, int height) = game.Size();
        PixelRect clock = ControlMap.For(width, height)["TimeLabel"];
        using var x = new XClient(game.Display);

        for (int restore = 1; restore <= 4; restore++)
        {
            PointerAway(game);
            game.Run("xdotool", "windowminimize", "--sync", game.WindowId);
            Thread.Sleep(500);
            game.Run("wmctrl", "-i", "-a", game.WindowId);
            Assert.True(TestDisplay.WaitFor(() => IsViewable(game), TimeSpan.FromSeconds(10), TimeSpan.FromMilliseconds(5)), $"the window manager did not give the window back under {manager}");
            (int left, int top) = game.Origin();
            ulong Label() => x.Fingerprint(left + (int)clock.Left, top + (int)clock.Top, (int)clock.Width, (int)clock.Height);

            // Two new seconds within three: one could be a single frame drawn at the return.
            int changes = 0;
            ulong shown = Label();
            var watch = Stopwatch.StartNew();
            while (changes < 2 && watch.Elapsed < TimeSpan.FromSeconds(3))
            {
                ulong now = Label();
                changes += now != shown ? 1 : 0;
                shown = now;
                Thread.Sleep(10);
            }

            output.WriteLine(FormattableString.Invariant($"restore {restore} under {manager}: the clock changed {changes} times in {watch.Elapsed.TotalSeconds:0.00} s"));
            Assert.True(changes >= 2, FormattableString.Invariant($"the clock stood still on the screen after restore {restore} under {manager}, the pointer away from the window: {changes} changes in {watch.Elapsed.TotalSeconds:0.0} s"));
        }
    }

    /// <summary>
    /// From the moment the window manager maps the window again, the window shows the felt or the
    /// table, never the bare (black) screen: its background is the felt until the table is drawn.
    /// Read straight from the screen every millisecond or two. (openbox's own restore animation,
    /// turned off here, keeps a mapped window clipped to its title bar, black, for 150 ms.)
    /// </summary>
    [WindowManagerTheory]
    [InlineData("openbox")]
    [InlineData("fluxbox")]
    [InlineData("xfwm4")]
    public void ARestoredWindowIsNeverBlackOnceItIsMappedAgain(string manager)
    {
        TestDisplay display = displays.Get(manager);
        using var home = new DataHome();
        home.KeepOffline();
        using WindowDriver game = WindowDriver.Start(home, display.Name);
        SkipTheDeal(game);
        Settled(game, BelowTheBar(game));
        using var x = new XClient(game.Display);
        ulong id = ulong.Parse(game.WindowId, CultureInfo.InvariantCulture);
        (int left, int top, int width, int height) = game.Geometry();

        for (int restore = 1; restore <= 3; restore++)
        {
            game.Run("xdotool", "windowminimize", "--sync", game.WindowId);
            Thread.Sleep(500);
            game.Run("wmctrl", "-i", "-a", game.WindowId);
            var watch = Stopwatch.StartNew();
            int samples = 0;
            double blackest = 0;
            while (watch.Elapsed < TimeSpan.FromMilliseconds(600))
            {
                if (!x.IsViewable(id))
                {
                    continue;
                }

                double black = x.BlackShare(left, top, width, height);
                blackest = Math.Max(blackest, black);
                samples++;
                Assert.True(black < 0.01, FormattableString.Invariant($"{black:P0} of the window was black {watch.Elapsed.TotalMilliseconds:0} ms into restore {restore} under {manager}"));
            }

            output.WriteLine(FormattableString.Invariant($"restore {restore} under {manager}: {samples} samples once mapped, at most {blackest:P1} black"));
            Assert.True(samples > 0, "the window was never mapped again under " + manager);
        }
    }

    /// <summary>The table below the bar, which holds the clock: the part of the window that stands still on a dealt table.</summary>
    internal static PixelRect BelowTheBar(WindowDriver game)
    {
        (int width, int height) = game.Size();
        double bar = Math.Ceiling(Math.Min(width, height) * CanvasScene.BAR_SHARE) + 2;
        return new PixelRect(0, bar, width, height - bar);
    }

    /// <summary>
    /// A click on the felt below the dealt columns lays the deal out at once; the game clock, which
    /// stands while the deal runs, starts then.
    /// </summary>
    internal static void SkipTheDeal(WindowDriver game)
    {
        (int width, int height) = game.Size();
        game.Click(width * 0.5, height - 12);
    }

    /// <summary>The window once the deal is over and nothing moves below the bar.</summary>

    internal static Screenshot Settled(WindowDriver game, PixelRect table)
    {
        Screenshot? still = Poll.Still(game, table, TimeSpan.FromSeconds(45));
        Assert.True(still != null, "the table did not come to rest:\n" + game.Output);
        return still!;
    }

    /// <summary>
    /// Waits until the window manager has given the window back (as <paramref name="back"/> sees it),
    /// then a few frames' time, and reads the table: it must be there whole, as it was before.
    /// </summary>
    private void AssertShownAgain(WindowDriver game, Screenshot still, PixelRect table, Func<bool> back, string what)
    {
        var clock = Stopwatch.StartNew();
        Assert.True(TestDisplay.WaitFor(back, TimeSpan.FromSeconds(10), TimeSpan.FromMilliseconds(5)), "the window manager did not give the window back " + what);
        TimeSpan given = clock.Elapsed;
        var since = Stopwatch.StartNew();
        double changed;
        do
        {
            changed = Pixels.ShareChanged(still, game.Capture(), table);
        }
        while (changed >= 0.001 && since.Elapsed < shownAgainWithin);

        output.WriteLine(FormattableString.Invariant($"{what}: given back after {given.TotalMilliseconds:0} ms; {changed:P2} of the table differs {since.Elapsed.TotalMilliseconds:0} ms later"));
        Assert.True(changed < 0.001, FormattableString.Invariant($"{changed:P1} of the table is not shown {shownAgainWithin.TotalMilliseconds:0} ms after the window came back {what}"));
    }

    /// <summary>The pointer to the screen's corner farthest from the window: no enter or motion event reaches the game.</summary>
    private static void PointerAway(WindowDriver game)
    {
        (int x, int y, int width, int height) = game.Geometry();
        const int ScreenWidth = 1920;
        const int ScreenHeight = 1080;
        int awayX = x + width / 2 < ScreenWidth / 2 ? ScreenWidth - 1 : 0;
        int awayY = y + height / 2 < ScreenHeight / 2 ? ScreenHeight - 1 : 0;
        game.Run("xdotool", "mousemove", awayX.ToString(CultureInfo.InvariantCulture), awayY.ToString(CultureInfo.InvariantCulture));
    }

    private static bool IsViewable(WindowDriver game) => game.Read("xwininfo", "-id", game.WindowId).Contains("Map State: IsViewable", StringComparison.Ordinal);

    /// <summary>
    /// Screenshots of the whole screen for a while: none may hold a row or a column of the bare
    /// screen (black on this display) across the game's window, which is where a frame of the old
    /// size, shifted or short, leaves stale pixels.
    /// </summary>
    private static void AssertNoBareScreen(TestDisplay display, TimeSpan during, string what)
    {
        string id = display.Read("xdotool", "search", "--name", "^Klondike$").Split('\n')[0].Trim();
        var clock = Stopwatch.StartNew();
        int shots = 0;
        while (clock.Elapsed < during)
        {
            // Only what lay inside the window both before and after the screenshot is the window's.
            PixelRect before = Placed(display, id);
            Screenshot shot = Screenshot.FromPpm(display.Run("import", "-window", "root", "-depth", "8", "ppm:-"));
            PixelRect after = Placed(display, id);
            shots++;
            var inside = new PixelRect(
                Math.Max(before.Left, after.Left),
                Math.Max(before.Top, after.Top),
                Math.Min(before.Right, after.Right) - Math.Max(before.Left, after.Left),
                Math.Min(before.Bottom, after.Bottom) - Math.Max(before.Top, after.Top));
            string? bare = BareLine(shot, inside);
            Assert.True(bare == null, $"{bare} {what} (screenshot {shots}, window {before} then {after})");
        }
    }

    private static PixelRect Placed(TestDisplay display, string id)
    {
        string[] lines = display.Read("xwininfo", "-id", id).Split('\n', StringSplitOptions.TrimEntries);
        int Value(string key) => int.Parse(lines.First(l => l.StartsWith(key + ":", StringComparison.Ordinal))[(key.Length + 1)..].Trim(), CultureInfo.InvariantCulture);
        return new PixelRect(Value("Absolute upper-left X"), Value("Absolute upper-left Y"), Value("Width"), Value("Height"));
    }

    private static string? BareLine(Screenshot shot, PixelRect window)
    {
        int left = Math.Max(0, (int)window.Left);
        int top = Math.Max(0, (int)window.Top);
        int right = Math.Min(shot.Width, (int)window.Right);
        int bottom = Math.Min(shot.Height, (int)window.Bottom);
        bool Black(int x, int y) => Screenshot.Distance(shot.At(x, y), (0, 0, 0)) < 12;
        for (int y = top; y < bottom; y += 2)
        {
            int black = 0;
            for (int x = left; x < right; x += 4)
            {
                black += Black(x, y) ? 1 : 0;
            }

            if (black * 4 > (right - left) * 0.9)
            {
                return FormattableString.Invariant($"row {y - top} of the window is bare screen");
            }
        }

        for (int x = left; x < right; x += 2)
        {
            int black = 0;
            for (int y = top; y < bottom; y += 4)
            {
                black += Black(x, y) ? 1 : 0;
            }

            if (black * 4 > (bottom - top) * 0.9)
            {
                return FormattableString.Invariant($"column {x - left} of the window is bare screen");
            }
        }

        return null;
    }

    private static bool IsMaximized(WindowDriver game)
    {
        string state = game.Read("xprop", "-id", game.WindowId, "_NET_WM_STATE");
        return state.Contains("_NET_WM_STATE_MAXIMIZED_VERT", StringComparison.Ordinal) && state.Contains("_NET_WM_STATE_MAXIMIZED_HORZ", StringComparison.Ordinal);
    }

    /// <summary>One display for each window manager, started when a test first asks for it and ended after the last test.</summary>
    public sealed class Displays : IDisposable
    {
        private readonly Dictionary<string, TestDisplay> started = new();

        public TestDisplay Get(string manager)
        {
            if (!started.TryGetValue(manager, out TestDisplay? display))
            {
                display = TestDisplay.Start(manager);
                started[manager] = display;
            }

            return display;
        }

        public void Dispose()
        {
            foreach (TestDisplay display in started.Values)
            {
                display.Dispose();
            }

            started.Clear();
        }
    }
}

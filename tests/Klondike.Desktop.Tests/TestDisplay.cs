using System;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Threading;

namespace Klondike.Desktop.Tests;

/// <summary>
/// A virtual display of a test's own, so games side by side never see each other's windows or
/// take each other's pointer: a plain one, or one with a real window manager on it (openbox,
/// fluxbox, xfwm4), where the game's window is minimised, maximised, moved between desktops and
/// raised as on a desktop. It takes the first free display number from 150.
/// </summary>
public sealed class TestDisplay : IDisposable
{
    private const int FirstDisplay = 150;

    /// <summary>Runs a program on a session bus of its own, ended with it.</summary>
    private const string SessionBus = "dbus-run-session";

    // Tests start their displays side by side: one at a time takes a number, so two never race for the same.
    private static readonly object numbering = new();

    private readonly Process server;
    private readonly Process? manager;
    private readonly string? home;
    private bool disposed;

    private TestDisplay(string name, string? managerName, Process server, Process? manager, string? home)
    {
        Name = name;
        Manager = managerName;
        this.server = server;
        this.manager = manager;
        this.home = home;
    }

    /// <summary>The display, as DISPLAY names it (":150").</summary>
    public string Name { get; }

    /// <summary>The window manager's program; none on a plain display.</summary>
    public string? Manager { get; }

    /// <summary>Why these tests cannot run here, or null when everything they need is installed.</summary>
    public static string? Missing(params string[] managers)
    {
        foreach (string program in new[] { "Xvfb", "xdotool", "wmctrl", "xprop", "xmessage", "import" })
        {
            if (!Tool.IsInstalled(program))
            {
                return "needs " + program + " (not installed)";
            }
        }

        foreach (string program in managers)
        {
            if (!Tool.IsInstalled(program))
            {
                return "needs the window manager " + program + " (not installed)";
            }

            if (InSession(program) && !Tool.IsInstalled(SessionBus))
            {
                return "needs " + SessionBus + " for " + program + " (not installed)";
            }
        }

        return null;
    }

    /// <summary>A plain display, with no window manager: what a test that only plays needs.</summary>
    public static TestDisplay Plain() => Start(null);

    /// <summary>Starts a display and the window manager on it, if one is named, and waits until the manager has taken the screen.</summary>
    public static TestDisplay Start(string? managerName)
    {
        lock (numbering)
        {
            return StartNext(managerName);
        }
    }

    private static TestDisplay StartNext(string? managerName)
    {
        string? failed = null;
        int tries = 0;
        for (int number = FirstDisplay; number < FirstDisplay + 100; number++)
        {
            if (File.Exists(FormattableString.Invariant($"/tmp/.X11-unix/X{number}")) || File.Exists(FormattableString.Invariant($"/tmp/.X{number}-lock")))
            {
                continue;
            }

            string name = ":" + number.ToString(CultureInfo.InvariantCulture);
            Process server = Launch("Xvfb", null, null, name, "-screen", "0", "1920x1080x24", "-nolisten", "tcp");
            if (!WaitFor(() => server.HasExited || Answers(name, "xprop", "-root", "-len", "1", "_NET_SUPPORTED"), TimeSpan.FromSeconds(10)) || server.HasExited || !Holds(number, server))
            {
                // Another program took the number first: the server that answers is not this one.
                Stop(server);
                continue;
            }

            if (managerName == null)
            {
                return new TestDisplay(name, null, server, null, null);
            }

            // The manager's settings go to a home of its own, not the user's.
            string home = Path.Combine(Path.GetTempPath(), "klondike-wm-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(home);
            Process manager = InSession(managerName)
                ? Launch(SessionBus, name, home, new[] { "--", managerName }.Concat(ManagerArguments(managerName, home)).ToArray())
                : Launch(managerName, name, home, ManagerArguments(managerName, home));
            var display = new TestDisplay(name, managerName, server, manager, home);
            if (!WaitFor(() => manager.HasExited || Answers(name, "wmctrl", "-m"), TimeSpan.FromSeconds(20)) || manager.HasExited)
            {
                // A display a test has just ended can still answer for a moment under its old
                // number, and the manager then leaves with it: the next number is tried.
                display.Dispose();
                failed = managerName + " did not take the display " + name;
                if (++tries == 3)
                {
                    break;
                }

                continue;
            }

            // A manager answers before it has laid out its desktops; give it a moment.
            Thread.Sleep(500);
            return display;
        }

        throw new InvalidOperationException(failed ?? "no free display number from " + FirstDisplay.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>xfwm4 keeps its settings behind a session bus, which it is given one of its own: as an Xfce session starts it.</summary>
    private static bool InSession(string managerName) => managerName == "xfwm4";

    /// <summary>
    /// openbox shows the desktop's name over the screen for most of a second after a switch and
    /// animates a minimise: both are its own pictures, not the game's, so its settings are taken
    /// with the two turned off. xfwm4 runs without its compositor, as the players who saw the
    /// game freeze under it ran it.
    /// </summary>
    private static string[] ManagerArguments(string managerName, string home)
    {
        const string SystemSettings = "/etc/xdg/openbox/rc.xml";
        if (managerName == "xfwm4")
        {
            return new[] { "--compositor=off" };
        }

        if (managerName != "openbox" || !File.Exists(SystemSettings))
        {
            return Array.Empty<string>();
        }

        string settings = File.ReadAllText(SystemSettings)
            .Replace("<popupTime>875</popupTime>", "<popupTime>0</popupTime>", StringComparison.Ordinal)
            .Replace("<animateIconify>yes</animateIconify>", "<animateIconify>no</animateIconify>", StringComparison.Ordinal);
        string path = Path.Combine(home, "rc.xml");
        File.WriteAllText(path, settings);
        return new[] { "--config-file", path };
    }

    /// <summary>A window-system tool on this display.</summary>
    public byte[] Run(string name, params string[] arguments) => Tool.RunOn(Name, name, arguments);

    /// <summary>A window-system tool's answer on this display.</summary>
    public string Read(string name, params string[] arguments) => Tool.TextOn(Name, name, arguments);

    /// <summary>Opens a plain window of another program over the given part of the screen; ended with the returned process.</summary>
    public Process Cover(int x, int y, int width, int height)
    {
        string geometry = string.Create(CultureInfo.InvariantCulture, $"{width}x{height}+{x}+{y}");
        return Launch("xmessage", Name, null, "-geometry", geometry, "-bg", "magenta", "A window over the game");
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (manager != null)
        {
            // A session bus ended first would leave its manager and its daemon behind: the manager goes first, and the session with it.
            if (Manager != null && InSession(Manager))
            {
                StopChildren(manager);
            }

            Stop(manager);
        }

        Stop(server);
        if (home == null)
        {
            return;
        }

        try
        {
            Directory.Delete(home, recursive: true);
        }
        catch (IOException)
        {
            // A temporary folder left behind is harmless.
        }
    }

    /// <summary>Waits until the condition holds, checking every 50 ms or as often as asked; false when the time ran out first.</summary>
    public static bool WaitFor(Func<bool> condition, TimeSpan timeout, TimeSpan? every = null)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > timeout)
            {
                return false;
            }

            Thread.Sleep(every ?? TimeSpan.FromMilliseconds(50));
        }

        return true;
    }

    /// <summary>True when the display's lock file names this server: the X server writes its process id there.</summary>
    private static bool Holds(int number, Process server)
    {
        try
        {
            string owner = File.ReadAllText(FormattableString.Invariant($"/tmp/.X{number}-lock")).Trim();
            return owner == server.Id.ToString(CultureInfo.InvariantCulture);
        }
        catch (IOException)
        {
            return false;
        }
    }

    private static bool Answers(string display, string name, params string[] arguments)
    {
        try
        {
            Tool.RunOn(display, name, arguments);
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static Process Launch(string name, string? display, string? home, params string[] arguments)
    {
        var start = new ProcessStartInfo(name)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        if (display != null)
        {
            start.Environment["DISPLAY"] = display;
        }

        if (home != null)
        {
            start.Environment["HOME"] = home;
            start.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, ".config");

            // No accessibility bus beside the manager's own session: it would outlive the display.
            start.Environment["NO_AT_BRIDGE"] = "1";
        }

        Process process = Process.Start(start) ?? throw new InvalidOperationException(name + " did not start");

        // Their chatter is read and dropped, so a full pipe never stops them.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>Asks the programs a process started to end, and gives them a moment.</summary>
    private static void StopChildren(Process process)
    {
        try
        {
            string path = FormattableString.Invariant($"/proc/{process.Id}/task/{process.Id}/children");
            foreach (string child in File.ReadAllText(path).Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                Tool.Run("kill", "-TERM", child);
            }

            process.WaitForExit(5000);
        }
        catch (Exception error) when (error is IOException or InvalidOperationException)
        {
            // It or they had already gone.
        }
    }

    private static void Stop(Process process)
    {
        try
        {
            // Asked to end, the display server takes its socket and lock file with it; killed, it leaves them.
            if (!process.HasExited)
            {
                Tool.Run("kill", "-TERM", process.Id.ToString(CultureInfo.InvariantCulture));
                if (!process.WaitForExit(5000))
                {
                    process.Kill();
                    process.WaitForExit(5000);
                }
            }
        }
        catch (InvalidOperationException)
        {
            // It had already gone.
        }

        process.Dispose();
    }
}

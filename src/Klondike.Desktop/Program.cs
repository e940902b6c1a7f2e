using System;
using System.Text.Json;
using System.Threading.Tasks;
using Klondike.Config;
using Klondike.Desktop.Fonts;
using Klondike.Desktop.Host;
using Klondike.Desktop.Linux;
using Klondike.Desktop.Mac;
using Klondike.Desktop.Windows;
using Klondike.Engine.Raster;
using Klondike.Game;
using Klondike.Game.Art;
using Klondike.Screens;
using Raylib_cs;

namespace Klondike.Desktop;

/// <summary>Opens the window, puts the game on a host and runs the frame loop until the player leaves.</summary>
public static class Program
{
    private const int StartWidth = 1280;
    private const int StartHeight = 800;

    public static int Main(string[] args)
    {
        // raylib's own chatter stays out of the game's log; its errors still show.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);

        // Heard from the first moment to the last: a signal is never the end of a write half done.
        var session = new SessionEnd();

        DesktopSystem system = ThisSystem();
        string dataFolder = system.DataFolder();
        CommandLine line = CommandLine.Read(args);
        string program = system.ProgramName;
        if (line.Asked != CommandLine.Request.Play)
        {
            system.BeforeAnswering();
        }

        switch (line.Asked)
        {
            case CommandLine.Request.Help:
                Console.Write(CommandLine.Usage(program, dataFolder));
                return 0;
            case CommandLine.Request.Version:
                Console.WriteLine("Klondike " + GameVersion.Text);
                return 0;
            case CommandLine.Request.WriteIcons:
                // The installer asks for the icon as picture files.
                return WindowIcon.WriteFiles(line.Folder!, 48, 128, 256) ? 0 : 1;
            case CommandLine.Request.Solve:
                return SolveCommand.Run(line.Folder, line.Draw, dataFolder, Console.Out, Console.Error);
            case CommandLine.Request.Wrong:
                Console.Error.WriteLine("Klondike: " + line.Problem);
                Console.Error.Write(CommandLine.Usage(program, dataFolder));
                return CommandLine.WRONG_USE;
        }

        // Without an X server the window library would crash the process instead of failing.
        if (system.DisplayProblem() is string noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return 1;
        }

        // One game per data folder: a second start brings the running window forward and leaves.
        using SingleGame? single = SingleGame.Claim(dataFolder, system);
        if (single == null)
        {
            Console.WriteLine(SingleGame.ALREADY_RUNNING);
            return 0;
        }

        // The kept place is checked against the screens before anything is opened or painted at its size.
        (int minWidth, int minHeight) = SmallestWindow.Size;
        var keeper = new WindowKeeper(dataFolder, StartWidth, StartHeight, minWidth, minHeight);
        keeper.Plan(system.Screens());

        // The font lookup, the card sheet for the opening size, the window icon and the search for
        // what the window's system offers run while the window opens.
        (int width, int height) = keeper.OpeningSize;
        var fontFiles = new FontFiles(system.FindFont);
        var fonts = new FontCache(fontFiles);
        var letters = new RaylibFontRasterizer(fontFiles, fonts);
        PaintedSheet cardsAhead = CardArt.PaintAhead(width, height, letters);
        Task<Bitmap[]> icon = Task.Run(WindowIcon.Paint);
        _ = Task.Run(WarmJsonReader);
        INativeWindow window = system.PrepareWindow();

        // No multisampling: the art is painted smooth, and a software renderer pays for every sample.
        // The loop runs on while the window is minimised, so a close or a signal is answered then too.
        if (!OpenWindow(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow, width, height))
        {
            Console.Error.WriteLine("Klondike: no window could be opened (is there a display?)");
            return 1;
        }

        keeper.Place();
        Raylib.SetWindowMinSize(minWidth, minHeight);
        system.KeepSmallest(minWidth, minHeight);

        // Escape belongs to the game, which leaves on it by itself.
        Raylib.SetExitKey(KeyboardKey.Null);

        bool windowLost = false;
        using (RaylibHost host = RaylibHost.Create(dataFolder, GameFiles.ForHost, fonts, letters, window, system.MakeUrlOpener(), keeper.ScreenBounds))
        {
            host.Log.CatchUnhandled();
            session.WakeWith(host.Wake);
            if (single.Problem != null)
            {
                host.Log.Line(single.Problem);
            }

            if (single.Listen(host.Wake) is string noDoor)
            {
                host.Log.Line(noDoor);
            }
            keeper.TellWhy(host.Log);

            // A lost display is told from inside the window library; no window call may follow.
            host.DisplayLost = () =>
            {
                host.Log.Line("The display was lost; the game is saved and ends");
                host.WindowClosed();
                keeper.Save(host.Files, window: null);

                // The process ends from here without returning: the saves must be on disk first, and the door goes.
                host.Files.Flush();
                host.Log.Dispose();
                single.Dispose();
            };

            // Before the game is installed: the ads manager asks its server as soon as the table exists.
            GameOptions options = SettingsFile.Load(host.DataDirectory, host.Log);
            KlondikeGame.Install(host, options, cardsAhead);
            host.LoadSceneNow("GameScene");
            bool shown = false;
            while (!host.QuitRequested)
            {
                // The close button and the session's end leave as Escape does: the game and its clock are saved first.
                if (session.Asked)
                {
                    host.Log.Line(session.FirstSignal + " asked the game to end; it is saved and ends");
                    host.WindowClosed();
                    break;
                }

                if (Raylib.WindowShouldClose())
                {
                    host.WindowClosed();
                    break;
                }

                if (window.IsLost)
                {
                    windowLost = true;
                    host.Log.Line("The window was lost (" + window.LostReason + "); the game is saved and ends");
                    host.WindowClosed();
                    break;
                }

                host.RunFrame();

                // A window that draws nothing at first (started minimised) gets them all the same.
                if (!shown && (host.HasShownFrame || host.FrameCount > 1))
                {
                    shown = true;
                    AfterFirstFrame(host, icon.Result);
                }

                host.AwaitNextFrame();
                if (single.TakeRaiseRequest())
                {
                    system.BringToFront();
                }

                if (single.TakeTurnedAway() is string strangers)
                {
                    host.Log.Line(strangers);
                }

                keeper.Track(host.Window);
            }

            keeper.Save(host.Files, windowLost ? null : host.Window);
        }

        // A destroyed window cannot be closed again; the process ends without it.
        if (!windowLost)
        {
            Raylib.CloseWindow();
        }

        // Signals that come while the process winds down are absorbed to the end.
        GC.KeepAlive(session);
        return 0;
    }

    /// <summary>The system the game runs on: the one place that asks.</summary>
    private static DesktopSystem ThisSystem()
    {
        if (OperatingSystem.IsWindows())
        {
            return new WindowsSystem();
        }

        if (OperatingSystem.IsMacOS())
        {
            return new MacSystem();
        }

        return new LinuxSystem();
    }

    /// <summary>
    /// What the first frame does not need waits until it is up: the icon goes on the window, the
    /// sound card is asked for on a worker, and the garbage of the start is given back.
    /// </summary>
    private static void AfterFirstFrame(RaylibHost host, Bitmap[] icon)
    {
        WindowIcon.Set(icon);
        host.StartAudio();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    /// <summary>
    /// Reads a scrap of JSON on a worker while the window opens: where the game runs on the JIT,
    /// loading and compiling the reader would cost the settings and the preferences some 15 ms.
    /// </summary>
    private static void WarmJsonReader()
    {
        using JsonDocument scrap = JsonDocument.Parse("{\"warm\":[1,\"x\",true,null]}");
        _ = scrap.RootElement.TryGetProperty("warm", out _);
    }

    /// <summary>Opens the window; false when the display gives none.</summary>
    private static bool OpenWindow(ConfigFlags flags, int width, int height)
    {
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, "Klondike");
        if (Raylib.IsWindowReady())
        {
            return true;
        }

        // raylib has already let go of the failed window.
        return false;
    }
}

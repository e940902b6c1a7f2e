using System;
using Klondike.Config;
using Klondike.Game;
using Klondike.Game.Art;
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

        // The installer asks for the icon as picture files: "--write-icons FOLDER".
        if (args.Length == 2 && args[0] == "--write-icons")
        {
            return WindowIcon.WriteFiles(args[1], 48, 128, 256) ? 0 : 1;
        }

        // One game per data folder: a second start brings the running window forward and leaves.
        string dataFolder = DataFolder.Resolve();
        using SingleGame? single = SingleGame.Claim(dataFolder);
        if (single == null)
        {
            Console.WriteLine(SingleGame.ALREADY_RUNNING);
            return 0;
        }

        // The font lookup, the card sheet for the opening size and the search for the mouse
        // button hook run while the window opens.
        var fontFiles = new FontFiles();
        var fonts = new FontCache(fontFiles);
        var letters = new RaylibFontRasterizer(fontFiles, fonts);
        PaintedSheet cardsAhead = CardArt.PaintAhead(StartWidth, StartHeight, letters);
        MouseButtonHook hook = MouseButtonHook.Prepare();

        // No multisampling: the art is painted smooth, and a software renderer pays for every sample.
        if (!OpenWindow(ConfigFlags.ResizableWindow))
        {
            Console.Error.WriteLine("Klondike: no window could be opened (is there a display?)");
            return 1;
        }

        FitToMonitor();
        WindowIcon.Set();
        Raylib.SetWindowMinSize(320, 320);

        // Escape belongs to the game, which leaves on it by itself.
        Raylib.SetExitKey(KeyboardKey.Null);

        using (RaylibHost host = RaylibHost.Create(dataFolder, GameFiles.ForHost, fonts, letters, hook))
        {
            if (single.Problem != null)
            {
                host.Log.Line(single.Problem);
            }

            single.Listen(host.Wake);

            // Before the game is installed: the ads manager asks its server as soon as the table exists.
            GameOptions options = SettingsFile.Load(host.DataDirectory, host.Log);
            KlondikeGame.Install(host, options, cardsAhead);
            host.LoadSceneNow("GameScene");
            while (!host.QuitRequested)
            {
                // The close button leaves as Escape does: the game and its clock are saved first.
                if (Raylib.WindowShouldClose())
                {
                    host.WindowClosed();
                    break;
                }

                host.RunFrame();
                host.AwaitNextFrame();
                if (single.TakeRaiseRequest())
                {
                    BringToFront();
                }
            }
        }

        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>A second start asked for the game: the window comes back from the taskbar and to the front, where the window manager allows.</summary>
    private static void BringToFront()
    {
        if (Raylib.IsWindowMinimized())
        {
            Raylib.RestoreWindow();
        }

        Raylib.SetWindowFocused();
    }

    /// <summary>Opens the window; false when the display gives none.</summary>
    private static bool OpenWindow(ConfigFlags flags)
    {
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(StartWidth, StartHeight, "Klondike");
        if (Raylib.IsWindowReady())
        {
            return true;
        }

        // raylib has already let go of the failed window.
        return false;
    }

    /// <summary>Shrinks the start size to fit a small monitor, keeping the window's shape.</summary>
    private static void FitToMonitor()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int monitorWidth = Raylib.GetMonitorWidth(monitor);
        int monitorHeight = Raylib.GetMonitorHeight(monitor);
        if (monitorWidth <= 0 || monitorHeight <= 0)
        {
            return;
        }

        // Leave room for panels and the title bar.
        float fit = Math.Min(1f, Math.Min(monitorWidth * 0.9f / StartWidth, monitorHeight * 0.85f / StartHeight));
        if (fit >= 1f)
        {
            return;
        }

        int width = (int)(StartWidth * fit);
        int height = (int)(StartHeight * fit);
        Raylib.SetWindowSize(width, height);
        System.Numerics.Vector2 origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + (monitorWidth - width) / 2, (int)origin.Y + (monitorHeight - height) / 2);
    }
}

using System;
using System.Threading;
using Raylib_cs;

namespace Klondike.Floor;

/// <summary>
/// The floor the game is measured against: a plain Raylib-cs window of the game's size, without
/// multisampling, that clears the screen 60 times a second and does nothing else. A key or a click
/// changes the colour it clears with, so the time from input to changed pixels can be taken the
/// same way as the game's. It says when its first frame is drawn and closes when its standard
/// input ends.
/// </summary>
public static class Program
{
    public static void Main()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 800, "Floor");
        Raylib.SetTargetFPS(60);

        // The benchmark reads this process's figures before it lets the window go.
        var closed = new ManualResetEventSlim();
        new Thread(() =>
        {
            Console.In.ReadToEnd();
            closed.Set();
        }) { IsBackground = true }.Start();

        var felt = new Color(20, 60, 30, 255);
        var lit = new Color(200, 200, 200, 255);
        bool light = false;
        bool first = true;
        while (!closed.IsSet && !Raylib.WindowShouldClose())
        {
            if (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left))
            {
                light = !light;
            }

            Raylib.BeginDrawing();
            Raylib.ClearBackground(light ? lit : felt);
            Raylib.EndDrawing();
            if (first)
            {
                first = false;
                Console.WriteLine("First frame drawn");
            }
        }

        Raylib.CloseWindow();
    }
}

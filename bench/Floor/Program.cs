using System;
using Raylib_cs;

namespace Klondike.Floor;

/// <summary>
/// The floor for the game's startup: an empty Raylib-cs window, opened like the game's, that
/// clears the screen once, says so, and closes when its standard input ends.
/// </summary>
public static class Program
{
    public static void Main()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(1280, 800, "Floor");
        Raylib.SetTargetFPS(60);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(20, 60, 30, 255));
        Raylib.EndDrawing();
        Console.WriteLine("First frame drawn");

        // The benchmark reads this process's peak memory before it lets the window go.
        Console.In.ReadToEnd();
        Raylib.CloseWindow();
    }
}

using System.Collections.Generic;
using System.Numerics;
using Klondike.Engine.Input;
using Raylib_cs;

namespace Klondike.Desktop.Host;

/// <summary>
/// The pointer and keys of the real window, sampled once a frame. Button edges come from the
/// window's own system and are handed out one per frame, so a tap inside one poll becomes "down" in this
/// frame and "up" in the next. Keys come from raylib's queue of presses, which keeps quick taps, and
/// a Ctrl let go within the same poll still holds for them.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly Dictionary<KeyboardKey, Key> keyMap = new()
    {
        [KeyboardKey.Escape] = Key.Escape,
        [KeyboardKey.Space] = Key.Space,
        [KeyboardKey.Z] = Key.Z,
        [KeyboardKey.H] = Key.H,
        [KeyboardKey.P] = Key.P,
        [KeyboardKey.M] = Key.M,
        [KeyboardKey.N] = Key.N,
        [KeyboardKey.F2] = Key.F2,
    };

    private readonly RaylibScreen screen;
    private readonly INativeWindow window;
    private readonly List<Key> keys = new();
    private bool held;
    private bool controlBefore;

    public RaylibInput(RaylibScreen screen, INativeWindow window)
    {
        this.screen = screen;
        this.window = window;
    }

    public InputFrame Sample()
    {
        bool down = false;
        bool up = false;
        Vector2 position = Raylib.GetMousePosition();
        if (window.CatchesButtons)
        {
            Queue<(bool Down, Vector2 Position)> edges = window.Edges;
            while (edges.Count > 0)
            {
                (bool press, Vector2 at) = edges.Dequeue();
                if (press == held)
                {
                    // A repeated edge (focus games of the window system) changes nothing.
                    continue;
                }

                held = press;
                down = press;
                up = !press;
                position = at;
                break;
            }
        }
        else
        {
            down = Raylib.IsMouseButtonPressed(MouseButton.Left);
            up = Raylib.IsMouseButtonReleased(MouseButton.Left);
            held = Raylib.IsMouseButtonDown(MouseButton.Left);
        }

        // A quick Ctrl+Z may come and go whole between two polls, Ctrl up again by the frame: a Ctrl held
        // at the last poll, or gone down before the frame's first key, counts as held for its keys.
        keys.Clear();
        bool controlNow = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        bool control = controlNow || controlBefore;
        controlBefore = controlNow;
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if ((KeyboardKey)code is KeyboardKey.LeftControl or KeyboardKey.RightControl)
            {
                control |= keys.Count == 0;
            }
            else if (keyMap.TryGetValue((KeyboardKey)code, out Key key))
            {
                keys.Add(key);
            }
        }

        return new InputFrame
        {
            PointerWentDown = down,
            PointerHeld = held,
            PointerWentUp = up,
            PointerPosition = ToScreen(position),
            KeysWentDown = keys.ToArray(),
            ControlHeld = control,
            MoreQueued = window.CatchesButtons && window.Edges.Count > 0,
        };
    }

    /// <summary>Window pixels (top-left origin) to the game's screen pixels (bottom-left origin) of the frame it draws.</summary>
    private Vector2 ToScreen(Vector2 window)
    {
        Vector2 frame = screen.WindowToFrame(window);
        return new Vector2(frame.X, screen.FrameHeight - frame.Y);
    }
}

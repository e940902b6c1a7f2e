using System.Collections.Generic;
using System.Numerics;
using Klondike.Engine.Input;
using Raylib_cs;

namespace Klondike.Desktop.Host;

/// <summary>
/// The pointer and keys of the real window, sampled once a frame. Button edges come from the
/// window's own system and are handed out one per frame, so a tap inside one poll becomes "down" in this
/// frame and "up" in the next. Keys come from raylib's queue of presses, which keeps quick taps; a key
/// held down repeats for the keys that move the table's focus.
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
        [KeyboardKey.F1] = Key.F1,
        [KeyboardKey.F2] = Key.F2,
        [KeyboardKey.Left] = Key.Left,
        [KeyboardKey.Right] = Key.Right,
        [KeyboardKey.Up] = Key.Up,
        [KeyboardKey.Down] = Key.Down,
        [KeyboardKey.Tab] = Key.Tab,
        [KeyboardKey.Enter] = Key.Enter,
        [KeyboardKey.KpEnter] = Key.Enter,
    };

    // Held down, these go on as the system repeats them: the focus walks on with the key.
    private static readonly KeyboardKey[] repeating = { KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Tab };

    private readonly RaylibScreen screen;
    private readonly INativeWindow window;
    private readonly List<Key> keys = new();
    private readonly HeldModifier control = new(KeyboardKey.LeftControl, KeyboardKey.RightControl);
    private readonly HeldModifier shift = new(KeyboardKey.LeftShift, KeyboardKey.RightShift);
    private bool held;

    public RaylibInput(RaylibScreen screen, INativeWindow window)
    {
        this.screen = screen;
        this.window = window;
    }

    public InputFrame Sample()
    {
        bool down = false;
        bool up = false;
        bool secondary = false;
        Vector2 position = Raylib.GetMousePosition();
        if (window.CatchesButtons)
        {
            Queue<ButtonEdge> edges = window.Edges;
            while (edges.Count > 0)
            {
                ButtonEdge edge = edges.Dequeue();

                // A repeated edge (focus games of the window system) changes nothing; the secondary button acts on its press alone.
                if (edge.Secondary ? !edge.Down : edge.Down == held)
                {
                    continue;
                }

                if (edge.Secondary)
                {
                    secondary = true;
                }
                else
                {
                    held = edge.Down;
                    down = edge.Down;
                    up = !edge.Down;
                }

                position = edge.Position;
                break;
            }
        }
        else
        {
            down = Raylib.IsMouseButtonPressed(MouseButton.Left);
            up = Raylib.IsMouseButtonReleased(MouseButton.Left);
            held = Raylib.IsMouseButtonDown(MouseButton.Left);
            secondary = Raylib.IsMouseButtonPressed(MouseButton.Right);
        }

        keys.Clear();
        control.Begin();
        shift.Begin();
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            var pressed = (KeyboardKey)code;
            control.Saw(pressed);
            shift.Saw(pressed);
            if (keyMap.TryGetValue(pressed, out Key key))
            {
                keys.Add(key);
            }
        }

        foreach (KeyboardKey key in repeating)
        {
            if (Raylib.IsKeyPressedRepeat(key))
            {
                keys.Add(keyMap[key]);
            }
        }

        return new InputFrame
        {
            PointerWentDown = down,
            PointerHeld = held,
            PointerWentUp = up,
            PointerPosition = ToScreen(position),
            SecondaryWentDown = secondary,
            KeysWentDown = keys.ToArray(),
            ControlHeld = control.End(),
            ShiftHeld = shift.End(),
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

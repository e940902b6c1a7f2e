using System.Collections.Generic;
using System.Numerics;

namespace Klondike.Engine.Input;

/// <summary>
/// Pointer and keys driven by a test. Presses and releases of both buttons queue up, and each frame
/// takes at most one of them, so a quick press and release become "down" in one frame and "up" in the next.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<(bool Secondary, bool Down)> edges = new();
    private readonly List<Key> keys = new();
    private bool held;

    /// <summary>Pointer position in screen pixels, origin bottom-left.</summary>
    public Vector2 Position { get; set; }

    public bool ControlHeld { get; set; }

    public bool ShiftHeld { get; set; }

    public void Press(Vector2 screen)
    {
        Position = screen;
        edges.Enqueue((false, true));
    }

    public void Release() => edges.Enqueue((false, false));

    /// <summary>A press of the secondary button at the point; its release changes nothing and is not queued.</summary>
    public void PressSecondary(Vector2 screen)
    {
        Position = screen;
        edges.Enqueue((true, true));
    }

    public void PressKey(Key key) => keys.Add(key);

    public InputFrame Sample()
    {
        bool down = false;
        bool up = false;
        bool secondary = false;
        if (edges.Count > 0)
        {
            (bool isSecondary, bool press) = edges.Dequeue();
            if (isSecondary)
            {
                secondary = true;
            }
            else if (press && !held)
            {
                down = true;
                held = true;
            }
            else if (!press && held)
            {
                up = true;
                held = false;
            }
        }

        var frame = new InputFrame
        {
            PointerWentDown = down,
            PointerHeld = held,
            PointerWentUp = up,
            PointerPosition = Position,
            SecondaryWentDown = secondary,
            KeysWentDown = keys.ToArray(),
            ControlHeld = ControlHeld,
            ShiftHeld = ShiftHeld,
            MoreQueued = edges.Count > 0,
        };
        keys.Clear();
        return frame;
    }
}

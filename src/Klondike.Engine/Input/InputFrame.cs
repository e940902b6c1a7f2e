using System.Collections.Generic;
using System.Numerics;

namespace Klondike.Engine.Input;

/// <summary>What the input source saw since the previous frame. Positions are screen pixels, origin bottom-left.</summary>
public sealed class InputFrame
{
    public static readonly InputFrame Idle = new();

    public bool PointerWentDown { get; init; }

    public bool PointerHeld { get; init; }

    public bool PointerWentUp { get; init; }

    public Vector2 PointerPosition { get; init; }

    /// <summary>The secondary (right) button went down; the frame's pointer position is where.</summary>
    public bool SecondaryWentDown { get; init; }

    /// <summary>The keys that went down, in the order they were pressed; a key pressed twice is there twice.</summary>
    public IReadOnlyList<Key> KeysWentDown { get; init; } = System.Array.Empty<Key>();

    public bool ControlHeld { get; init; }

    public bool ShiftHeld { get; init; }

    /// <summary>More input is queued for the next frames (the release of a tap), so the next frame must not wait.</summary>
    public bool MoreQueued { get; init; }
}

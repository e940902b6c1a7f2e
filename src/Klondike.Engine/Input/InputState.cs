using System.Collections.Generic;
using System.Linq;
using System.Numerics;

namespace Klondike.Engine.Input;

/// <summary>
/// The pointer and keys for this frame. The world's components read the pointer through the filtered calls,
/// which stay silent for a press that began on the UI until it is released. A key a component has used
/// is not seen by the components updated after it in the same frame.
/// </summary>
public sealed class InputState
{
    private readonly List<Key> usedKeys = new();
    private InputFrame frame = InputFrame.Idle;
    private bool pressOwnedByUi;
    private bool releaseOwnedByUi;
    private bool secondaryOwnedByUi;

    /// <summary>Pointer position in screen pixels, origin bottom-left.</summary>
    public Vector2 PointerPosition => frame.PointerPosition;

    public bool RawPointerDown => frame.PointerWentDown;

    public bool RawPointerHeld => frame.PointerHeld;

    public bool RawPointerUp => frame.PointerWentUp;

    /// <summary>The secondary button went down in this frame, wherever it was.</summary>
    public bool RawSecondaryDown => frame.SecondaryWentDown;

    public bool ControlHeld => frame.ControlHeld;

    public bool ShiftHeld => frame.ShiftHeld;

    /// <summary>The input source holds more for the next frames.</summary>
    internal bool MoreQueued => frame.MoreQueued;

    /// <summary>True when the current press began over the UI.</summary>
    public bool PressOwnedByUi => pressOwnedByUi || releaseOwnedByUi;

    public bool GetPointerDown() => frame.PointerWentDown && !pressOwnedByUi;

    public bool GetPointerHeld() => frame.PointerHeld && !pressOwnedByUi;

    public bool GetPointerUp() => frame.PointerWentUp && !releaseOwnedByUi;

    /// <summary>The secondary button went down in this frame, and not over the UI.</summary>
    public bool GetSecondaryDown() => frame.SecondaryWentDown && !secondaryOwnedByUi;

    public bool GetKeyDown(Key key) => frame.KeysWentDown.Contains(key) && !usedKeys.Contains(key);

    /// <summary>The keys that went down in this frame and that no component has used yet, in the order they were pressed.</summary>
    public IEnumerable<Key> KeysDown => frame.KeysWentDown.Where(key => !usedKeys.Contains(key));

    /// <summary>True when any key the game listens to went down in this frame, used or not.</summary>
    public bool AnyKeyDown => frame.KeysWentDown.Count > 0;

    /// <summary>Takes the key for this frame: components updated later no longer see it go down.</summary>
    public void UseKey(Key key)
    {
        if (!usedKeys.Contains(key))
        {
            usedKeys.Add(key);
        }
    }

    internal void Begin(InputFrame sample)
    {
        frame = sample;
        usedKeys.Clear();
        releaseOwnedByUi = false;
        secondaryOwnedByUi = false;
        if (sample.PointerWentUp && pressOwnedByUi)
        {
            // The release of a UI press is the UI's too; the next press starts clean.
            releaseOwnedByUi = true;
            pressOwnedByUi = false;
        }
    }

    internal void ClaimPressForUi() => pressOwnedByUi = true;

    internal void ClaimSecondaryForUi() => secondaryOwnedByUi = true;
}

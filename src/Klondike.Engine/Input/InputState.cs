using System.Linq;
using System.Numerics;

namespace Klondike.Engine.Input;

/// <summary>
/// The pointer and keys for this frame. The world's components read the pointer through the filtered calls,
/// which stay silent for a press that began on the UI until it is released.
/// </summary>
public sealed class InputState
{
    private InputFrame frame = InputFrame.Idle;
    private bool pressOwnedByUi;
    private bool releaseOwnedByUi;

    /// <summary>Pointer position in screen pixels, origin bottom-left.</summary>
    public Vector2 PointerPosition => frame.PointerPosition;

    public bool RawPointerDown => frame.PointerWentDown;

    public bool RawPointerHeld => frame.PointerHeld;

    public bool RawPointerUp => frame.PointerWentUp;

    public bool ControlHeld => frame.ControlHeld;

    /// <summary>The input source holds more for the next frames.</summary>
    internal bool MoreQueued => frame.MoreQueued;

    /// <summary>True when the current press began over the UI.</summary>
    public bool PressOwnedByUi => pressOwnedByUi || releaseOwnedByUi;

    public bool GetPointerDown() => frame.PointerWentDown && !pressOwnedByUi;

    public bool GetPointerHeld() => frame.PointerHeld && !pressOwnedByUi;

    public bool GetPointerUp() => frame.PointerWentUp && !releaseOwnedByUi;

    public bool GetKeyDown(Key key) => frame.KeysWentDown.Contains(key);

    /// <summary>True when any key the game listens to went down in this frame.</summary>
    public bool AnyKeyDown => frame.KeysWentDown.Count > 0;

    internal void Begin(InputFrame sample)
    {
        frame = sample;
        releaseOwnedByUi = false;
        if (sample.PointerWentUp && pressOwnedByUi)
        {
            // The release of a UI press is the UI's too; the next press starts clean.
            releaseOwnedByUi = true;
            pressOwnedByUi = false;
        }
    }

    internal void ClaimPressForUi() => pressOwnedByUi = true;
}

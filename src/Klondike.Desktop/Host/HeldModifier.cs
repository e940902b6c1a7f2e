using Raylib_cs;

namespace Klondike.Desktop.Host;

/// <summary>
/// Whether a modifier (Ctrl, Shift) was held for the keys of a frame. raylib keeps only its state at
/// the poll, and a quick chord (Shift+Tab typed in one go) may be over before it: a modifier counts
/// that is held now, was held at the last frame, or was pressed since.
/// </summary>
internal sealed class HeldModifier
{
    private readonly KeyboardKey left;
    private readonly KeyboardKey right;
    private bool heldBefore;
    private bool pressedNow;

    public HeldModifier(KeyboardKey left, KeyboardKey right)
    {
        this.left = left;
        this.right = right;
    }

    /// <summary>A new frame's keys begin.</summary>
    public void Begin() => pressedNow = false;

    /// <summary>A key of the frame's queue of presses.</summary>
    public void Saw(KeyboardKey key) => pressedNow |= key == left || key == right;

    /// <summary>Whether the modifier counts for this frame's keys.</summary>
    public bool End()
    {
        bool heldNow = Raylib.IsKeyDown(left) || Raylib.IsKeyDown(right);
        bool counts = heldNow || heldBefore || pressedNow;
        heldBefore = heldNow;
        return counts;
    }
}

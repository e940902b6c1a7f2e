/*
 * Turns the pointer's press and release into a selection and a click on registered targets.
 * RoutePress comes before the frame's updates and remembers the control that was hit; AfterUpdate
 * follows them and returns that control if the release lands on it. A press elsewhere only sets a
 * flag, which AfterUpdate turns into the actual deselection.
 */
using System.Collections.Generic;

namespace Klondike.Platform;

/// <summary>Routes presses to the UI and keeps the currently selected control.</summary>
public sealed class EventSystem
{
    private readonly List<IRaycastTarget> targets = new();
    private IRaycastTarget? pressed;
    private bool deselectAfterUpdate;

    /// <summary>The selected control's object, or none.</summary>
    public SceneObject? SelectedControl => Selected?.GameObject;

    public IRaycastTarget? Selected { get; private set; }

    public void Register(IRaycastTarget target) => targets.Add(target);

    public void Unregister(IRaycastTarget target)
    {
        targets.Remove(target);
        if (Selected == target)
        {
            Selected = null;
        }

        if (pressed == target)
        {
            pressed = null;
        }
    }

    public void SetSelected(IRaycastTarget? target) => Selected = target;

    /// <summary>The topmost element under the point, or none.</summary>
    public IRaycastTarget? Raycast(System.Numerics.Vector2 screenPoint)
    {
        IRaycastTarget? best = null;
        foreach (IRaycastTarget target in targets)
        {
            if (target.GameObject.IsDestroyed || !target.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            // With >= a later registration wins a tie: of two hit targets with order 5, the second
            // is kept. Comparing orders first spares the hit test for targets that could not win.
            if ((best == null || target.RaycastOrder >= best.RaycastOrder) && target.HitTest(screenPoint))
            {
                best = target;
            }
        }

        return best;
    }

    internal void RoutePress(Input input)
    {
        // Runs even in frames without a press, so a destroyed or hidden control does not stay
        // selected.
        if (Selected != null && (Selected.GameObject.IsDestroyed || !Selected.GameObject.ActiveInHierarchy))
        {
            Selected = null;
        }

        if (!input.RawPointerDown)
        {
            return;
        }

        IRaycastTarget? hit = Raycast(input.PointerPosition);
        if (hit != null && hit.IsControl)
        {
            Selected = hit;
            pressed = hit;
            input.ClaimPressForUi();
            return;
        }

        // A target that is not a control still claims the press, but it is neither selected nor
        // remembered for a click.
        if (hit != null)
        {
            input.ClaimPressForUi();
        }

        // The table must still see the old selection in this frame's updates.
        deselectAfterUpdate = Selected != null;
    }

    /// <summary>Clears a deferred selection and returns the control clicked in this frame, if any.</summary>
    internal IRaycastTarget? AfterUpdate(Input input)
    {
        if (deselectAfterUpdate)
        {
            deselectAfterUpdate = false;
            Selected = null;
        }

        if (!input.RawPointerUp || pressed == null)
        {
            return null;
        }

        IRaycastTarget released = pressed;
        // Cleared before the hit test, so a release that misses the control also ends the press.
        pressed = null;
        bool onIt = !released.GameObject.IsDestroyed && released.GameObject.ActiveInHierarchy && released.HitTest(input.PointerPosition);
        return onIt ? released : null;
    }
}

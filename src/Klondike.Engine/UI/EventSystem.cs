using System.Collections.Generic;
using Klondike.Engine.Input;
using Klondike.Engine.Scenes;

namespace Klondike.Engine.UI;

/// <summary>
/// Routes presses to the UI and keeps the currently selected control: the control under a press,
/// from that press until its release.
/// </summary>
public sealed class EventSystem
{
    private readonly List<IRaycastTarget> targets = new();
    private IRaycastTarget? pressed;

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

            if ((best == null || target.RaycastOrder >= best.RaycastOrder) && target.HitTest(screenPoint))
            {
                best = target;
            }
        }

        return best;
    }

    internal void RoutePress(InputState input)
    {
        if (Selected != null && (Selected.GameObject.IsDestroyed || !Selected.GameObject.ActiveInHierarchy))
        {
            Selected = null;
        }

        // The secondary button clicks no control, but over the UI it is the UI's all the same.
        if (input.RawSecondaryDown && Raycast(input.PointerPosition) != null)
        {
            input.ClaimSecondaryForUi();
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

        if (hit != null)
        {
            input.ClaimPressForUi();
        }
    }

    /// <summary>
    /// At the release of a press on a control, lets the selection go and returns the control when the
    /// release is over it (a click), else none. The updates of the release's frame still see it selected.
    /// </summary>
    internal IRaycastTarget? AfterUpdate(InputState input)
    {
        if (!input.RawPointerUp)
        {
            return null;
        }

        Selected = null;
        IRaycastTarget? released = pressed;
        pressed = null;
        if (released == null)
        {
            return null;
        }

        bool onIt = !released.GameObject.IsDestroyed && released.GameObject.ActiveInHierarchy && released.HitTest(input.PointerPosition);
        return onIt ? released : null;
    }
}

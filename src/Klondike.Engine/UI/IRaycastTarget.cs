using System.Numerics;
using Klondike.Engine.Scenes;

namespace Klondike.Engine.UI;

/// <summary>A UI element that takes presses: a control (button) or a plain area that keeps presses from the world beneath.</summary>
public interface IRaycastTarget
{
    SceneObject GameObject { get; }

    /// <summary>A control becomes the selected control when pressed; a plain area only swallows the press.</summary>
    bool IsControl { get; }

    /// <summary>Higher values lie on top.</summary>
    int RaycastOrder { get; }

    /// <summary>True when the element is showing and the screen point (pixels, bottom-left) lies on it.</summary>
    bool HitTest(Vector2 screenPoint);

    /// <summary>A press that began on this control was released on it.</summary>
    void Click();
}

using System;
using System.Numerics;
using Klondike.Engine.Drawing;
using Klondike.Engine.Scenes;

namespace Klondike.Engine.UI;

/// <summary>
/// A control on its object's rectangle: pressing it selects it, and releasing the press over it
/// calls the handler with the button's value. Its image lightens under the mouse, where nothing
/// that takes presses lies over it, and darkens while held down.
/// </summary>
public sealed class UIButton : Component, IRaycastTarget
{
    /// <summary>Called with <see cref="Value"/> on a click.</summary>
    public Action<int>? OnClick { get; set; }

    /// <summary>The number the handler is called with.</summary>
    public int Value { get; set; }

    /// <summary>Whether the image shows hover and press; off for areas that only catch presses.</summary>
    public bool Transition { get; set; } = true;

    /// <summary>A button is a control: pressing it selects it.</summary>
    public bool IsControl => true;

    public int RaycastOrder => GameObject.GetComponent<RectTransform>()?.Canvas?.RaycastOrderOf(GameObject) ?? int.MinValue;

    public bool HitTest(Vector2 screenPoint) => Enabled && (GameObject.GetComponent<RectTransform>()?.Contains(screenPoint) ?? false);

    /// <summary>Calls the handler; the engine does this when a press that began here ends here.</summary>
    public void Click() => OnClick?.Invoke(Value);

    /// <summary>The image colour for the button's present state.</summary>
    internal Color Tinted(Color color)
    {
        // Lit only where a press would reach it: a panel that takes presses over it keeps it dark.
        if (!Transition || !HitTest(Host.Input.PointerPosition) || Host.EventSystem.Raycast(Host.Input.PointerPosition)?.GameObject != GameObject)
        {
            return color;
        }

        bool held = Host.Input.RawPointerHeld;
        if (held && Host.EventSystem.Selected == this)
        {
            return Mix(color, Color.Black, 0.22f);
        }

        return held ? color : Mix(color, Color.White, 0.16f);
    }

    protected internal override void OnEnable() => Host.EventSystem.Register(this);

    protected internal override void OnDisable() => Host.EventSystem.Unregister(this);

    private static Color Mix(Color from, Color to, float t)
    {
        static byte Lerp(byte a, byte b, float t) => (byte)MathF.Round(a + (b - a) * t);
        return new Color(Lerp(from.R, to.R, t), Lerp(from.G, to.G, t), Lerp(from.B, to.B, t), from.A);
    }
}

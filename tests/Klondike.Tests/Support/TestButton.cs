using System;
using System.Numerics;
using Klondike.Engine.Hosting;
using Klondike.Engine.Scenes;
using Klondike.Engine.UI;

namespace Klondike.Tests.Support;

/// <summary>A UI control over a screen rectangle, standing in for the screens' buttons.</summary>
public sealed class TestButton : Component, IRaycastTarget
{
    public Vector2 Min { get; set; }

    public Vector2 Max { get; set; }

    public Action? OnClick { get; set; }

    public bool IsControl => true;

    public int RaycastOrder => 0;

    /// <summary>Puts a button over the given screen pixels of the table's host.</summary>
    public static TestButton Place(GameHost host, Vector2 min, Vector2 max, Action? onClick = null)
    {
        TestButton button = host.Scene.Create("TestButton").AddComponent<TestButton>();
        button.Min = min;
        button.Max = max;
        button.OnClick = onClick;
        host.EventSystem.Register(button);
        return button;
    }

    public bool HitTest(Vector2 screenPoint) =>
        screenPoint.X >= Min.X && screenPoint.X <= Max.X && screenPoint.Y >= Min.Y && screenPoint.Y <= Max.Y;

    public void Click() => OnClick?.Invoke();
}

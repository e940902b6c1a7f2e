using System.Numerics;
using Klondike.Engine.Hosting;
using Klondike.Engine.Scenes;
using Klondike.Engine.UI;
using Klondike.Screens;

namespace Klondike.Tests.Support;

/// <summary>Reaching the table's UI through the pointer, the way a player does.</summary>
public static class Ui
{
    /// <summary>Long enough for any open or close animation to have ended.</summary>
    public const float SETTLE = 0.6f;

    public static UserInterface Controller(HeadlessHost host) => host.Scene.Find(CanvasScene.NAME)!.GetComponent<UserInterface>()!;

    public static RectTransform Rect(HeadlessHost host, string name)
    {
        SceneObject target = host.Scene.Find(name) ?? throw new System.InvalidOperationException("no active object named " + name);
        return target.GetRequiredComponent<RectTransform>();
    }

    public static Vector2 CenterOf(HeadlessHost host, string name) => Rect(host, name).ScreenCenter;

    /// <summary>Press and release at the centre of a named object, one frame apart.</summary>
    public static void Click(HeadlessHost host, string name)
    {
        Vector2 at = CenterOf(host, name);
        host.Pointer.Press(at);
        host.Pointer.Release();
        host.Step(2);
    }

    /// <summary>Clicks, then lets the animations it started run out.</summary>
    public static void ClickAndSettle(HeadlessHost host, string name)
    {
        Click(host, name);
        host.Advance(SETTLE);
    }

    /// <summary>Press and release at a screen point, one frame apart.</summary>
    public static void Tap(HeadlessHost host, Vector2 at)
    {
        host.Pointer.Press(at);
        host.Pointer.Release();
        host.Step(2);
    }

    public static int Played(HeadlessHost host, string clip) => host.Speaker.Played.FindAll(p => p.Clip == clip).Count;
}

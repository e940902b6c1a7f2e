using System.Numerics;
using Klondike.Engine.Scenes;

namespace Klondike.Engine.Drawing;

/// <summary>An orthographic camera looking down the z axis; half the visible height is the orthographic size.</summary>
public sealed class Camera : Component
{
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>World units per screen pixel for the present screen.</summary>
    public float PixelsPerUnit => Host.ScreenHeight / (2f * OrthographicSize);

    /// <summary>Screen pixels (origin bottom-left) to a world point on the world's plane (z = 0).</summary>
    public Vector3 ScreenToWorld(Vector2 screen)
    {
        float ppu = PixelsPerUnit;
        Vector3 eye = GameObject.Position;
        float x = eye.X + (screen.X - Host.ScreenWidth * 0.5f) / ppu;
        float y = eye.Y + (screen.Y - Host.ScreenHeight * 0.5f) / ppu;
        return new Vector3(x, y, 0f);
    }

    /// <summary>A world point to screen pixels, origin bottom-left.</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        float ppu = PixelsPerUnit;
        Vector3 eye = GameObject.Position;
        return new Vector2(
            (world.X - eye.X) * ppu + Host.ScreenWidth * 0.5f,
            (world.Y - eye.Y) * ppu + Host.ScreenHeight * 0.5f);
    }
}

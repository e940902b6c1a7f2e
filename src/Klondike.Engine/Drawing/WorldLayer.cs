using System;
using System.Collections.Generic;
using System.Numerics;
using Klondike.Engine.Hosting;

namespace Klondike.Engine.Drawing;

/// <summary>Draws the world's sprites through the main camera, by sorting order, then depth, then creation.</summary>
public sealed class WorldLayer : IDrawLayer
{
    private readonly GameHost host;
    private readonly List<SpriteRenderer> visible = new();

    public WorldLayer(GameHost host)
    {
        this.host = host;
    }

    public int LayerOrder => 0;

    public void AppendDraws(DrawList list)
    {
        Camera? camera = host.MainCamera;
        if (camera == null)
        {
            return;
        }

        visible.Clear();
        foreach (SpriteRenderer renderer in host.Scene.FindComponents<SpriteRenderer>())
        {
            if (renderer.Enabled && renderer.Sprite != null && renderer.GameObject.ActiveInHierarchy)
            {
                visible.Add(renderer);
            }
        }

        // A stable sort: equal keys keep creation order, so nothing flickers.
        visible.Sort(static (a, b) =>
        {
            int byOrder = a.SortingOrder.CompareTo(b.SortingOrder);
            if (byOrder != 0)
            {
                return byOrder;
            }

            int byDepth = b.GameObject.Position.Z.CompareTo(a.GameObject.Position.Z);
            if (byDepth != 0)
            {
                return byDepth;
            }

            return a.GameObject.CreationIndex.CompareTo(b.GameObject.CreationIndex);
        });

        float ppu = camera.PixelsPerUnit;
        foreach (SpriteRenderer renderer in visible)
        {
            list.Add(ToCommand(renderer, camera, ppu, host.ScreenHeight));
        }
    }

    internal static DrawCommand ToCommand(SpriteRenderer renderer, Camera camera, float ppu, int screenHeight)
    {
        Sprite sprite = renderer.Sprite!;
        Vector3 scale = renderer.GameObject.WorldScale;
        Vector2 local = renderer.LocalDrawSize;
        Vector2 screen = camera.WorldToScreen(renderer.DrawnCenter);
        var command = new DrawCommand
        {
            Kind = DrawKind.Sprite,
            Center = new Vector2(screen.X, screenHeight - screen.Y),
            Size = new Vector2(MathF.Abs(local.X * scale.X) * ppu, MathF.Abs(local.Y * scale.Y) * ppu),
            Rotation = -renderer.GameObject.Rotation,
            Tint = renderer.Color,
            Texture = sprite.Texture,
            Source = sprite.Rect,
            FlipX = scale.X < 0f,
            FlipY = scale.Y < 0f,
            Margin = sprite.Margin,
        };
        if (renderer.DrawMode == SpriteDrawMode.Sliced && sprite.Border > 0f)
        {
            command.Border = sprite.Border;
            command.BorderOnScreen = sprite.Border / sprite.PixelsPerUnit * MathF.Abs(scale.Y) * ppu;
        }

        return command;
    }
}

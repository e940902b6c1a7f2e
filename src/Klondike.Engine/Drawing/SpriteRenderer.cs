using System;
using System.Numerics;
using Klondike.Engine.Scenes;

namespace Klondike.Engine.Drawing;

/// <summary>Draws a sprite at its object's position, rotation and scale.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }

    /// <summary>Higher orders draw on top.</summary>
    public int SortingOrder { get; set; }

    public Color Color { get; set; } = Color.White;

    public SpriteDrawMode DrawMode { get; set; } = SpriteDrawMode.Simple;

    /// <summary>Drawn size in local units, used by the sliced mode.</summary>
    public Vector2 Size { get; set; }

    /// <summary>The drawn size in the object's local units.</summary>
    public Vector2 LocalDrawSize => DrawMode == SpriteDrawMode.Sliced ? Size : Sprite?.NativeSize ?? Vector2.Zero;

    /// <summary>The world centre of what is drawn: the position, moved by the sprite's pivot.</summary>
    public Vector3 DrawnCenter
    {
        get
        {
            Vector2 pivot = Sprite?.Pivot ?? new Vector2(0.5f, 0.5f);
            if (pivot == new Vector2(0.5f, 0.5f))
            {
                return GameObject.Position;
            }

            Vector3 scale = GameObject.WorldScale;
            Vector2 local = LocalDrawSize;
            var shift = new Vector2((0.5f - pivot.X) * local.X * scale.X, (0.5f - pivot.Y) * local.Y * scale.Y);
            float radians = GameObject.Rotation * MathF.PI / 180f;
            float cos = MathF.Cos(radians);
            float sin = MathF.Sin(radians);
            return GameObject.Position + new Vector3(shift.X * cos - shift.Y * sin, shift.X * sin + shift.Y * cos, 0f);
        }
    }

    /// <summary>The world axis-aligned box of what is drawn.</summary>
    public Bounds Bounds
    {
        get
        {
            Vector3 scale = GameObject.WorldScale;
            Vector2 local = LocalDrawSize;
            float w = MathF.Abs(local.X * scale.X);
            float h = MathF.Abs(local.Y * scale.Y);
            float radians = GameObject.Rotation * MathF.PI / 180f;
            float cos = MathF.Abs(MathF.Cos(radians));
            float sin = MathF.Abs(MathF.Sin(radians));
            var size = new Vector3(w * cos + h * sin, w * sin + h * cos, 0f);
            return new Bounds(DrawnCenter, size);
        }
    }
}

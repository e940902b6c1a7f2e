using System.Numerics;

namespace Klondike.Engine.Drawing;

/// <summary>A named region of a texture with a size in pixels, pixels per world unit and a pivot (the centre unless set).</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, RectF rect, float pixelsPerUnit, float border = 0f)
    {
        Name = name;
        Texture = texture;
        Rect = rect;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
    }

    public string Name { get; }

    public Texture Texture { get; }

    /// <summary>The region inside the texture, in pixels, top-left origin.</summary>
    public RectF Rect { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Border in pixels kept unstretched when the sprite is drawn at a set size.</summary>
    public float Border { get; }

    /// <summary>Transparent pixels around <see cref="Rect"/> in the texture, drawn with the sprite when it is tilted.</summary>
    public int Margin { get; init; }

    /// <summary>The sprite's size in world units at scale 1.</summary>
    public Vector2 NativeSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>The point the object's position marks, 0 to 1 from the sprite's bottom-left corner.</summary>
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);
}

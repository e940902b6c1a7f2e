using System;
using System.Numerics;
using Klondike.Engine.Drawing;
using Klondike.Engine.Scenes;

namespace Klondike.Engine.UI;

/// <summary>
/// A picture or a plain colour filling its object's rectangle, optionally with rounded corners.
/// As a raycast target it takes presses on its rectangle away from the world beneath.
/// </summary>
public sealed class UIImage : Component, IRaycastTarget
{
    /// <summary>The picture; none draws a plain rectangle of <see cref="Color"/>.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Fill colour, or the tint of the picture; its alpha fades the image.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Corner radius of a plain rectangle, canvas units.</summary>
    public float CornerRadius { get; set; }

    /// <summary>When set, presses on the image belong to the UI. Off by default, so decoration never blocks.</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>Fills the rectangle keeping the picture's proportions, cropping what overflows.</summary>
    public bool Crop { get; set; }

    /// <summary>How much larger than its rectangle the picture is drawn, cropped to the rectangle about its middle; 1 draws it as it fits.</summary>
    public float Zoom { get; set; } = 1f;

    /// <summary>An image only catches presses; it is never selected.</summary>
    public bool IsControl => false;

    public int RaycastOrder => GameObject.GetComponent<RectTransform>()?.Canvas?.RaycastOrderOf(GameObject) ?? int.MinValue;

    public bool HitTest(Vector2 screenPoint)
    {
        return RaycastTarget && Enabled && (GameObject.GetComponent<RectTransform>()?.Contains(screenPoint) ?? false);
    }

    /// <summary>Nothing: an image has no action of its own.</summary>
    public void Click()
    {
    }

    internal void AppendDraw(DrawList list, Vector2 center, Vector2 size, float scale)
    {
        Color color = GameObject.GetComponent<UIButton>()?.Tinted(Color) ?? Color;
        if (color.A == 0 || size.X <= 0f || size.Y <= 0f)
        {
            return;
        }

        if (Sprite == null)
        {
            list.Add(new DrawCommand
            {
                Kind = DrawKind.Rect,
                Center = center,
                Size = size,
                Tint = color,
                CornerRadius = MathF.Min(CornerRadius * scale, MathF.Min(size.X, size.Y) * 0.5f),
            });
            return;
        }

        list.Add(new DrawCommand
        {
            Kind = DrawKind.Sprite,
            Center = center,
            Size = size,
            Tint = color,
            Texture = Sprite.Texture,
            Source = Zoomed(Crop ? Cropped(Sprite.Rect, size) : Sprite.Rect),
        });
    }

    protected internal override void OnEnable() => Host.EventSystem.Register(this);

    protected internal override void OnDisable() => Host.EventSystem.Unregister(this);

    // A zoom shows the middle of the picture in the same rectangle, so the picture grows without leaving it.
    private RectF Zoomed(RectF source)
    {
        if (!(Zoom > 1f))
        {
            return source;
        }

        float width = source.Width / Zoom;
        float height = source.Height / Zoom;
        return new RectF(source.X + (source.Width - width) * 0.5f, source.Y + (source.Height - height) * 0.5f, width, height);
    }

    private static RectF Cropped(RectF source, Vector2 size)
    {
        float wanted = size.X / size.Y;
        float have = source.Width / source.Height;
        if (have > wanted)
        {
            float width = source.Height * wanted;
            return new RectF(source.X + (source.Width - width) * 0.5f, source.Y, width, source.Height);
        }

        float height = source.Width / wanted;
        return new RectF(source.X, source.Y + (source.Height - height) * 0.5f, source.Width, height);
    }
}

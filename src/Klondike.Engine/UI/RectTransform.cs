using System;
using System.Numerics;
using Klondike.Engine.Drawing;
using Klondike.Engine.Scenes;

namespace Klondike.Engine.UI;

/// <summary>
/// Where a UI object lies: anchors as fractions of the parent's rectangle and corner offsets from
/// them in canvas units, y up. The object's local scale scales it and its children about the
/// centre of its rectangle; a panel at scale 0 shows nothing and takes no press.
/// </summary>
public sealed class RectTransform : Component
{
    /// <summary>Lower-left anchor, 0 to 1 of the parent; the default stretches over the whole parent.</summary>
    public Vector2 AnchorMin { get; set; } = Vector2.Zero;

    /// <summary>Upper-right anchor, 0 to 1 of the parent.</summary>
    public Vector2 AnchorMax { get; set; } = Vector2.One;

    /// <summary>Lower-left corner relative to its anchor, canvas units.</summary>
    public Vector2 OffsetMin { get; set; }

    /// <summary>Upper-right corner relative to its anchor, canvas units.</summary>
    public Vector2 OffsetMax { get; set; }

    /// <summary>The canvas this object belongs to: its own or the nearest above it.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (SceneObject? node = GameObject; node != null; node = node.Parent)
            {
                Canvas? canvas = node.GetComponent<Canvas>();
                if (canvas != null)
                {
                    return canvas;
                }
            }

            return null;
        }
    }

    /// <summary>The rectangle in canvas units as laid out, before any scale.</summary>
    public RectF LocalRect
    {
        get
        {
            Canvas? own = GameObject.GetComponent<Canvas>();
            if (own != null)
            {
                // A canvas fills the window; its own corner offsets move it as a whole (a panel sliding away).
                return new RectF(OffsetMin.X, OffsetMin.Y, own.Size.X + OffsetMax.X - OffsetMin.X, own.Size.Y + OffsetMax.Y - OffsetMin.Y);
            }

            RectF parent = ParentRect();
            float x0 = parent.X + AnchorMin.X * parent.Width + OffsetMin.X;
            float y0 = parent.Y + AnchorMin.Y * parent.Height + OffsetMin.Y;
            float x1 = parent.X + AnchorMax.X * parent.Width + OffsetMax.X;
            float y1 = parent.Y + AnchorMax.Y * parent.Height + OffsetMax.Y;
            return new RectF(x0, y0, x1 - x0, y1 - y0);
        }
    }

    /// <summary>The scale the object is shown at: its own times every scale above it.</summary>
    public Vector2 WorldScale => Mapping().Scale;

    /// <summary>False when the object or a panel above it is at scale 0.</summary>
    public bool HasVisibleScale
    {
        get
        {
            Vector2 scale = WorldScale;
            return scale.X != 0f && scale.Y != 0f;
        }
    }

    /// <summary>True when the object is active, not at scale 0, and on an active canvas.</summary>
    public bool IsShowing
    {
        get
        {
            Canvas? canvas = Canvas;
            return canvas != null && GameObject.ActiveInHierarchy && canvas.GameObject.ActiveInHierarchy && HasVisibleScale;
        }
    }

    /// <summary>The rectangle in canvas units after every scale.</summary>
    public RectF CanvasRect
    {
        get
        {
            RectF local = LocalRect;
            (Vector2 scale, Vector2 offset) = Mapping();
            float x0 = local.X * scale.X + offset.X;
            float y0 = local.Y * scale.Y + offset.Y;
            float x1 = local.Right * scale.X + offset.X;
            float y1 = local.Bottom * scale.Y + offset.Y;
            return new RectF(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Abs(x1 - x0), MathF.Abs(y1 - y0));
        }
    }

    /// <summary>The rectangle in window pixels, origin bottom-left.</summary>
    public RectF ScreenRect
    {
        get
        {
            RectF rect = CanvasRect;
            float factor = Canvas?.ScaleFactor ?? 1f;
            return new RectF(rect.X * factor, rect.Y * factor, rect.Width * factor, rect.Height * factor);
        }
    }

    /// <summary>The centre of the shown rectangle in window pixels, origin bottom-left.</summary>
    public Vector2 ScreenCenter
    {
        get
        {
            RectF rect = ScreenRect;
            return new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
        }
    }

    /// <summary>True when a window point (pixels, bottom-left) lies on the shown rectangle.</summary>
    public bool Contains(Vector2 screenPoint) => IsShowing && ScreenRect.Contains(screenPoint.X, screenPoint.Y);

    private RectTransform? ParentTransform()
    {
        if (GameObject.GetComponent<Canvas>() != null)
        {
            return null;
        }

        return GameObject.Parent?.GetComponent<RectTransform>();
    }

    private RectF ParentRect()
    {
        RectTransform? parent = ParentTransform();
        if (parent != null)
        {
            return parent.LocalRect;
        }

        Canvas? canvas = Canvas;
        return canvas == null ? default : new RectF(0f, 0f, canvas.Size.X, canvas.Size.Y);
    }

    // Layout is done unscaled; each scale then maps its subtree about its own centre, innermost first.
    private (Vector2 Scale, Vector2 Offset) Mapping()
    {
        RectF local = LocalRect;
        var center = new Vector2(local.X + local.Width * 0.5f, local.Y + local.Height * 0.5f);
        var scale = new Vector2(GameObject.LocalScale.X, GameObject.LocalScale.Y);
        Vector2 offset = center * (Vector2.One - scale);
        RectTransform? parent = ParentTransform();
        if (parent == null)
        {
            return (scale, offset);
        }

        (Vector2 parentScale, Vector2 parentOffset) = parent.Mapping();
        return (parentScale * scale, parentScale * offset + parentOffset);
    }
}

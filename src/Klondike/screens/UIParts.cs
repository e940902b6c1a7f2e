using System;
using System.Numerics;
using Klondike.Engine.Drawing;
using Klondike.Engine.Scenes;
using Klondike.Engine.UI;

namespace Klondike.Screens;

/// <summary>Small builders for UI objects: rectangles, fills, captions and buttons.</summary>
internal static class UIParts
{
    /// <summary>An object stretched between two anchors with corner offsets.</summary>
    public static SceneObject Node(Scene scene, string name, SceneObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        SceneObject node = scene.Create(name, parent);
        RectTransform rect = node.AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.OffsetMin = offsetMin;
        rect.OffsetMax = offsetMax;
        return node;
    }

    /// <summary>An object filling its parent.</summary>
    public static SceneObject Fill(Scene scene, string name, SceneObject parent) => Node(scene, name, parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

    /// <summary>A fixed-size object whose centre sits at an anchor of its parent.</summary>
    public static SceneObject Centered(Scene scene, string name, SceneObject parent, Vector2 anchor, Vector2 size)
    {
        return Node(scene, name, parent, anchor, anchor, -size * 0.5f, size * 0.5f);
    }

    /// <summary>A fixed-size object placed from its parent's top-left corner, measured downwards.</summary>
    public static SceneObject FromTop(Scene scene, string name, SceneObject parent, float x, float top, float width, float height)
    {
        var corner = new Vector2(0f, 1f);
        return Node(scene, name, parent, corner, corner, new Vector2(x, -top - height), new Vector2(x + width, -top));
    }

    public static UIImage Paint(SceneObject node, Color color, float radius = 0f, bool catchesPresses = false)
    {
        UIImage image = node.AddComponent<UIImage>();
        image.Color = color;
        image.CornerRadius = radius;
        image.RaycastTarget = catchesPresses;
        return image;
    }

    public static UIText Write(SceneObject node, string text, float size, Color color, TextAlign align = TextAlign.Center)
    {
        UIText label = node.AddComponent<UIText>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Align = align;
        return label;
    }

    /// <summary>Makes an object a button calling the handler with the value.</summary>
    public static UIButton Press(SceneObject node, Action<int> handler, int value)
    {
        UIButton button = node.AddComponent<UIButton>();
        button.OnClick = handler;
        button.Value = value;
        return button;
    }

    /// <summary>A rounded button with a caption.</summary>
    public static SceneObject CaptionButton(SceneObject node, string caption, float textSize, Color fill, Action<int> handler, int value)
    {
        Paint(node, fill, Theme.ButtonRadius);
        Write(node, caption, textSize, Theme.Caption);
        Press(node, handler, value);
        return node;
    }
}

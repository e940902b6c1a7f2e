using System;
using System.Collections.Generic;
using System.Numerics;
using Klondike.Engine.Drawing;
using Klondike.Engine.Scenes;

namespace Klondike.Engine.UI;

/// <summary>
/// The root of a UI tree and its draw layer. Canvas units scale with the window: the canvas is
/// always <see cref="ReferenceHeight"/> units tall, so the UI grows with the window; or, scaled
/// with the shorter side, its shorter side is, so a tall window's UI is as large as a square one's.
/// </summary>
public sealed class Canvas : Component, IDrawLayer
{
    /// <summary>The UI's layer: over the world, under any overlay drawn above it.</summary>
    public const int UI_LAYER = 100;

    private readonly Dictionary<SceneObject, int> order = new();
    private readonly List<SceneObject> orderWalk = new();
    private long orderFrame = -1;
    private int layerOrder = UI_LAYER;
    private bool registered;

    /// <summary>Canvas units from the bottom to the top of the window.</summary>
    public float ReferenceHeight { get; set; } = 1080f;

    /// <summary>Draw layer order; below 0 draws behind the world.</summary>
    public int LayerOrder
    {
        get => layerOrder;
        set
        {
            layerOrder = value;
            if (registered)
            {
                // Layers are kept sorted when added, so a new order means a new place.
                Host.RemoveDrawLayer(this);
                Host.AddDrawLayer(this);
            }
        }
    }

    /// <summary>When set, <see cref="ReferenceHeight"/> units span the window's shorter side rather than its height.</summary>
    public bool ScaleWithShortSide { get; set; }

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor => Math.Max(1, ScaleWithShortSide ? Math.Min(Host.ScreenWidth, Host.ScreenHeight) : Host.ScreenHeight) / ReferenceHeight;

    /// <summary>The canvas' own size in canvas units.</summary>
    public Vector2 Size => new(Math.Max(1, Host.ScreenWidth) / ScaleFactor, ScaleWithShortSide ? Math.Max(1, Host.ScreenHeight) / ScaleFactor : ReferenceHeight);

    /// <summary>Press order of an object of this canvas: later in the tree lies on top.</summary>
    public int RaycastOrderOf(SceneObject target)
    {
        if (orderFrame != Host.FrameCount || !order.ContainsKey(target))
        {
            order.Clear();
            orderWalk.Clear();
            Walk(GameObject, orderWalk);
            for (int i = 0; i < orderWalk.Count; i++)
            {
                order[orderWalk[i]] = i;
            }

            orderFrame = Host.FrameCount;
        }

        return order.TryGetValue(target, out int index) ? layerOrder * 100000 + index : int.MinValue;
    }

    /// <summary>Draws the canvas' tree in order, parents under their children, later siblings on top.</summary>
    public void AppendDraws(DrawList list)
    {
        if (!GameObject.ActiveInHierarchy)
        {
            return;
        }

        Draw(GameObject, list, ScaleFactor, Host.ScreenHeight);
    }

    protected internal override void Awake()
    {
        Host.AddDrawLayer(this);
        registered = true;
    }

    protected internal override void OnDestroy()
    {
        Host.RemoveDrawLayer(this);
        registered = false;
    }

    private void Walk(SceneObject node, List<SceneObject> into)
    {
        into.Add(node);
        foreach (SceneObject child in node.Children)
        {
            if (child.GetComponent<Canvas>() == null)
            {
                Walk(child, into);
            }
        }
    }

    private void Draw(SceneObject node, DrawList list, float factor, int screenHeight)
    {
        if (!node.ActiveInHierarchy || (node != GameObject && node.GetComponent<Canvas>() != null))
        {
            return;
        }

        RectTransform? rect = node.GetComponent<RectTransform>();
        if (rect == null || !rect.HasVisibleScale)
        {
            return;
        }

        RectF screen = rect.ScreenRect;
        var center = new Vector2(screen.X + screen.Width * 0.5f, screenHeight - (screen.Y + screen.Height * 0.5f));
        var size = new Vector2(screen.Width, screen.Height);
        float scale = rect.WorldScale.Y * factor;

        UIImage? image = node.GetComponent<UIImage>();
        if (image != null && image.Enabled)
        {
            image.AppendDraw(list, center, size, scale);
        }

        UIText? text = node.GetComponent<UIText>();
        if (text != null && text.Enabled)
        {
            text.AppendDraw(list, center, size, scale);
        }

        foreach (SceneObject child in node.Children)
        {
            Draw(child, list, factor, screenHeight);
        }
    }
}

using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Klondike.Config;
using Klondike.Game;
using Klondike.Engine.Drawing;
using Klondike.Engine.Hosting;
using Klondike.Engine.Scenes;
using Klondike.Engine.UI;
using Klondike.Promo;

namespace Klondike.Desktop.Tests;

/// <summary>
/// Where the game lays out its named controls in a window of a given size, in window pixels: the
/// table and its screens are built once on the headless host at that size (with the promotion panel
/// at its resting place) and every rectangle is read from the layout, as open panels show it.
/// </summary>
public sealed class ControlMap
{
    private readonly Dictionary<string, PixelRect> rects;

    private ControlMap(Dictionary<string, PixelRect> rects)
    {
        this.rects = rects;
    }

    public static ControlMap For(int width, int height)
    {
        using HeadlessHost host = HeadlessHost.Create(width, height, fileNames: GameFiles.ForHost);
        KlondikeGame.Start(host);
        host.Scene.Instantiate(PromoPanel.Create(new GameOptions()), Vector3.Zero);

        var rects = new Dictionary<string, PixelRect>();
        foreach (SceneObject node in host.Scene.Objects)
        {
            RectTransform? rect = node.GetComponent<RectTransform>();
            Canvas? canvas = rect?.Canvas;
            if (rect == null || canvas == null)
            {
                continue;
            }

            // The layout without the panels' open and close scales: an open panel rests at scale 1.
            RectF local = rect.LocalRect;
            float factor = canvas.ScaleFactor;
            rects[PathOf(node)] = new PixelRect(local.X * factor, height - local.Bottom * factor, local.Width * factor, local.Height * factor);
        }

        return new ControlMap(rects);
    }

    /// <summary>The control whose path of names ends so, e.g. "MenuUI/Box/ButtonStatistics"; it must be the only one.</summary>
    public PixelRect this[string path]
    {
        get
        {
            string[] found = rects.Keys.Where(key => key == path || key.EndsWith("/" + path, StringComparison.Ordinal)).ToArray();
            if (found.Length != 1)
            {
                throw new KeyNotFoundException($"{found.Length} controls are named \"{path}\": {string.Join(", ", found)}");
            }

            return rects[found[0]];
        }
    }

    private static string PathOf(SceneObject node)
    {
        var names = new List<string>();
        for (SceneObject? at = node; at != null; at = at.Parent)
        {
            names.Add(at.Name);
        }

        names.Reverse();
        return string.Join('/', names);
    }
}

using System.Numerics;
using Klondike.Engine.Hosting;
using Klondike.Engine.Scenes;
using Klondike.Engine.UI;
using Xunit;

namespace Klondike.Tests.Engine.UI;

/// <summary>How large a canvas unit is drawn: by the window's height, or by its shorter side.</summary>
public sealed class CanvasScaleTests
{
    [Theory]
    [InlineData(1280, 800, false, 100f)]
    [InlineData(900, 1400, false, 175f)]
    [InlineData(1280, 800, true, 100f)]
    [InlineData(900, 1400, true, 112.5f)]
    [InlineData(1000, 1000, true, 125f)]
    public void AnObjectOfACanvasUnitSizeIsDrawnAtTheScaleOfItsMeasure(int width, int height, bool shortSide, float pixels)
    {
        using HeadlessHost host = HeadlessHost.Create(width, height);
        SceneObject root = host.Scene.Create("Canvas");
        root.AddComponent<RectTransform>();
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.ReferenceHeight = 1000f;
        canvas.ScaleWithShortSide = shortSide;
        SceneObject box = host.Scene.Create("Box", root);
        RectTransform rect = box.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.OffsetMax = new Vector2(125f, 125f);
        host.Step();

        Assert.Equal(pixels, rect.ScreenRect.Width, 3);
        Assert.Equal(pixels, rect.ScreenRect.Height, 3);
        Assert.Equal(new Vector2(width, height) / (pixels / 125f), canvas.Size);
    }
}

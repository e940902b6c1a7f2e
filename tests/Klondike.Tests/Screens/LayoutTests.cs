using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Klondike.Engine.Drawing;
using Klondike.Engine.Hosting;
using Klondike.Engine.Scenes;
using Klondike.Engine.UI;
using Klondike.Screens;
using Klondike.Tests.Support;
using Xunit;

namespace Klondike.Tests.Screens;

public class LayoutTests
{
    private const float Tolerance = 0.5f;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    [InlineData(1080, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(540, 1170)]
    [InlineData(1000, 1040)]
    [InlineData(900, 1400)]
    public void EveryControlLiesOnScreenAndNoTwoOfOnePanelOverlap(int width, int height)
    {
        using Table table = Table.Start(width, height);
        HeadlessHost host = table.Host;
        SceneObject canvas = host.Scene.Find(CanvasScene.NAME)!;
        foreach (SceneObject panel in canvas.Children)
        {
            panel.SetActive(true);
            panel.LocalScale = Vector3.One;
        }

        // Every part of the canvas that takes presses: the bar and the panels, not the notes written on the table.
        var screen = new RectF(0f, 0f, width, height);
        foreach (SceneObject panel in canvas.Children.Where(TakesPresses))
        {
            List<(string Name, RectF Rect)> controls = Controls(panel).ToList();
            Assert.NotEmpty(controls);
            foreach ((string name, RectF rect) in controls)
            {
                Assert.True(Inside(rect, screen), $"{name} {rect} leaves the {width}x{height} screen");
            }

            foreach ((string name, RectF rect) in controls)
            {
                foreach ((string other, RectF otherRect) in controls.Where(c => string.CompareOrdinal(c.Name, name) > 0))
                {
                    Assert.False(Overlap(rect, otherRect), $"{name} overlaps {other} in {panel.Name}");
                }
            }
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    [InlineData(540, 1170)]
    [InlineData(1011, 539)]
    [InlineData(1280, 800)]
    [InlineData(900, 1400)]
    public void TheBarFillsTheRoomAboveThePilesWithClockAndButtonsApart(int width, int height)
    {
        using Table table = Table.Start(width, height);
        HeadlessHost host = table.Host;

        // As high as a wide window's share of its height; a tall one's is that of a square window of its width.
        RectF bar = Ui.Rect(host, "TopBar").ScreenRect;
        Assert.Equal(System.Math.Min(width, height) * 0.115f, bar.Height, 2);
        Assert.Equal(height, bar.Bottom, 2);
        Assert.Equal(width, bar.Width, 2);

        string[] names = { "ButtonMenu", "TimeLabel", "ButtonUndo", "ButtonHint", "ButtonPause" };
        RectF[] rects = names.Select(n => Ui.Rect(host, n).ScreenRect).ToArray();
        for (int i = 0; i < rects.Length; i++)
        {
            Assert.True(Inside(rects[i], bar), names[i] + " leaves the bar");
            for (int j = i + 1; j < rects.Length; j++)
            {
                Assert.False(Overlap(rects[i], rects[j]), $"{names[i]} overlaps {names[j]}");
            }
        }

        // The piles start a gap below the bar, never touching it.
        float pixelsPerUnit = host.MainCamera!.PixelsPerUnit;
        float topOfCards = host.ToScreen(table.Place("s")).Y + table.CardSize.Y * 0.5f * pixelsPerUnit;
        Assert.InRange(bar.Y - topOfCards, 0.1f * pixelsPerUnit - Tolerance, 0.1f * pixelsPerUnit + Tolerance);
    }

    // The word a lost game shows is a caption, not a control: on screen, clear of the bar's controls, and no press stops at it.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1011, 539)]
    [InlineData(720, 1280)]
    [InlineData(1080, 1080)]
    public void TheLostGamesWordLiesOnScreenClearOfTheBarsControlsAndTakesNoPress(int width, int height)
    {
        using Table table = Table.Start(width, height);
        HeadlessHost host = table.Host;
        SceneObject word = host.Scene.Find(CanvasScene.NAME)!.Children.Single(c => c.Name == UserInterface.LOST_WORD_NAME);
        word.SetActive(true);
        RectF rect = word.GetRequiredComponent<RectTransform>().ScreenRect;

        Assert.True(Inside(rect, new RectF(0f, 0f, width, height)), $"the word {rect} leaves the {width}x{height} screen");
        Assert.True(rect.Width > 0f && rect.Height > 0f);
        foreach ((string name, RectF control) in Controls(host.Scene.Find("TopBar")!))
        {
            Assert.False(Overlap(rect, control), "the word overlaps " + name);
        }

        Assert.Null(word.GetComponent<UIButton>());
        Assert.False(word.GetComponent<UIImage>()?.RaycastTarget ?? false);
    }

    private static bool TakesPresses(SceneObject node) =>
        node.GetComponent<UIButton>() != null || node.GetComponent<UIImage>()?.RaycastTarget == true || node.Children.Any(TakesPresses);

    private static IEnumerable<(string Name, RectF Rect)> Controls(SceneObject node)
    {
        if (node.GetComponent<UIButton>() != null)
        {
            yield return (node.Name, node.GetRequiredComponent<RectTransform>().ScreenRect);
        }

        foreach (SceneObject child in node.Children)
        {
            foreach ((string Name, RectF Rect) inner in Controls(child))
            {
                yield return inner;
            }
        }
    }

    private static bool Inside(RectF inner, RectF outer)
    {
        return inner.X >= outer.X - Tolerance && inner.Y >= outer.Y - Tolerance && inner.Right <= outer.Right + Tolerance && inner.Bottom <= outer.Bottom + Tolerance;
    }

    private static bool Overlap(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}

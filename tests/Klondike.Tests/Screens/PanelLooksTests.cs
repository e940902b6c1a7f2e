using System.Collections.Generic;
using System.Linq;
using Klondike.Engine.Drawing;
using Klondike.Engine.Hosting;
using Klondike.Engine.Scenes;
using Klondike.Engine.UI;
using Klondike.Screens;
using Klondike.Tests.Support;
using Xunit;

namespace Klondike.Tests.Screens;

/// <summary>How the panels look as a player opens them: full rows, capital titles, one way to close.</summary>
public class PanelLooksTests
{
    private const float Tolerance = 0.5f;

    // In two columns no button stands alone in its row: every row reaches from one side of the box to the other.
    [Theory]
    [InlineData(1280, 800)]
    [InlineData(1011, 539)]
    [InlineData(900, 1400)]
    [InlineData(1000, 1040)]
    public void EveryRowOfTheMenuSpansTheBox(int width, int height)
    {
        using Table table = Table.Start(width, height);
        HeadlessHost host = table.Host;
        Ui.ClickAndSettle(host, "ButtonMenu");

        SceneObject box = Ui.Controller(host).gameMenuUI.FindChild("Box")!;
        RectF boxRect = box.GetRequiredComponent<RectTransform>().ScreenRect;
        Assert.True(boxRect.Y >= 0f && boxRect.Bottom <= height, $"the menu {boxRect} leaves the {width}x{height} window");
        List<RectF> buttons = box.Children.Where(c => c.GetComponent<UIButton>() != null).Select(c => c.GetRequiredComponent<RectTransform>().ScreenRect).ToList();
        Assert.NotEmpty(buttons);
        float left = buttons.Min(b => b.X);
        float right = buttons.Max(b => b.Right);
        Assert.True(left - boxRect.X < boxRect.Width * 0.1f && boxRect.Right - right < boxRect.Width * 0.1f, "the buttons do not fill the box");
        foreach (IGrouping<float, RectF> row in buttons.GroupBy(b => (float)System.Math.Round(b.Y)))
        {
            Assert.InRange(row.Min(b => b.X), left - Tolerance, left + Tolerance);
            Assert.InRange(row.Max(b => b.Right), right - Tolerance, right + Tolerance);
        }
    }

    [Fact]
    public void EveryTitleIsWrittenInCapitalsAsTheButtonsAre()
    {
        using Table table = Table.Start();
        SceneObject canvas = table.Host.Scene.Find(CanvasScene.NAME)!;
        List<UIText> titles = Descendants(canvas).Where(o => o.Name is "Title" or "PausedTitle").Select(o => o.GetRequiredComponent<UIText>()).ToList();
        Assert.Contains(titles, t => t.GameObject.Name == "PausedTitle");
        Assert.All(titles, t => Assert.Equal(t.Text.ToUpperInvariant(), t.Text));
    }

    // The card-back and background panels close as every other panel does, with one CLOSE button.
    [Theory]
    [InlineData("ButtonCovers", "CoversUI")]
    [InlineData("ButtonBackgrounds", "BackgroundsUI")]
    [InlineData("ButtonGameType", "GameTypeUI")]
    [InlineData("ButtonRules", "RulesUI")]
    [InlineData("ButtonStatistics", "StatisticsUI")]
    public void APanelHasOneCloseButtonAndNoCross(string button, string panel)
    {
        using Table table = Table.Start();
        HeadlessHost host = table.Host;
        Ui.ClickAndSettle(host, "ButtonMenu");
        Ui.ClickAndSettle(host, button);

        List<string> captions = Descendants(host.Scene.Find(panel)!)
            .Where(o => o.GetComponent<UIButton>() != null)
            .Select(o => o.GetComponentInChildren<UIText>()?.Text ?? string.Empty)
            .ToList();
        Assert.Single(captions, c => c == "CLOSE");
        Assert.DoesNotContain("X", captions);
    }

    private static IEnumerable<SceneObject> Descendants(SceneObject node)
    {
        foreach (SceneObject child in node.Children)
        {
            yield return child;
            foreach (SceneObject inner in Descendants(child))
            {
                yield return inner;
            }
        }
    }
}

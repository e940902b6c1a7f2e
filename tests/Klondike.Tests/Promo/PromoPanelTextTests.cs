using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Klondike.Engine.Drawing;
using Klondike.Engine.Hosting;
using Klondike.Engine.UI;
using Klondike.Promo;
using Klondike.Tests.Support;
using Xunit;

namespace Klondike.Tests.Promo;

/// <summary>The promotion panel's description as it is laid out for drawing, at windows from wide to narrow.</summary>
public class PromoPanelTextTests
{
    private const string Description = "Rake the sand, stack the stones, breathe out. A calm garden puzzle from the makers of Klondike.";

    [Theory]
    [InlineData(1280, 800)]
    [InlineData(540, 900)]
    [InlineData(360, 900)]
    [InlineData(320, 320)]
    public void TheDescriptionStaysInsideThePanelBelowTheTitlesPlaceAndClearOfTheButton(int width, int height)
    {
        var font = new FixedAdvanceFont();
        using HeadlessHost host = HeadlessHost.Create(width, height, fonts: font);
        host.Scene.Instantiate(PromoPanel.Create(Table.Offline), Vector3.Zero);
        host.Step();
        Text(host, "PromoDescription").Text = Description;

        List<DrawCommand> drawn = host.BuildDrawList().Commands.Where(c => c.Kind == DrawKind.Text).ToList();
        float size = Text(host, "PromoDescription").FontSize * host.ScreenHeight / 1080f;
        List<DrawCommand> lines = drawn.Where(c => c.Text != "GET IT" && c.Text != "X").ToList();
        Assert.Equal(Description, string.Join(" ", lines.Select(c => c.Text)));
        Assert.All(lines, c => Assert.InRange(c.FontSize, size * TextLayout.SMALLEST_SHARE - 0.01f, size));

        RectF body = Box(host, "Content");
        RectF box = Box(host, "PromoDescription");
        RectF title = Box(host, "PromoTitle");
        RectF button = Box(host, "PromoDownload");
        foreach (DrawCommand line in lines)
        {
            // Left-aligned: the line starts at its box's left edge and runs as far as the font measures it.
            var ink = new RectF(line.Center.X - line.Size.X * 0.5f, line.Center.Y - line.FontSize * 0.5f, font.Measure(line.Text!, line.FontSize, TextLayout.BOLD), line.FontSize);
            string where = $"\"{line.Text}\" at {ink} in a {width}x{height} window";
            Assert.True(ink.X >= box.X && ink.Right <= box.Right, where + " runs out of its box " + box);
            Assert.True(ink.Y >= body.Y && ink.Bottom <= body.Bottom, where + " runs out of the panel " + body);
            Assert.True(ink.Y >= title.Bottom, where + " reaches into the title " + title);
            Assert.False(Overlaps(ink, button), where + " lies on the download button " + button);
        }
    }

    private static UIText Text(HeadlessHost host, string name) => host.Scene.Find(name)!.GetRequiredComponent<UIText>();

    /// <summary>The object's rectangle in window pixels with the top-left origin, as draws are given.</summary>
    private static RectF Box(HeadlessHost host, string name)
    {
        RectF rect = host.Scene.Find(name)!.GetRequiredComponent<RectTransform>().ScreenRect;
        return new RectF(rect.X, host.ScreenHeight - rect.Bottom, rect.Width, rect.Height);
    }

    private static bool Overlaps(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}

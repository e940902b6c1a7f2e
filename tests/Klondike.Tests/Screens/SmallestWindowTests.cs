using System.Collections.Generic;
using System.Linq;
using Klondike.Game.Art;
using Klondike.Engine.Drawing;
using Klondike.Screens;
using Klondike.Tests.Support;
using Xunit;

namespace Klondike.Tests.Screens;

/// <summary>The smallest window the game allows: cards whose index can be read, and a bar whose captions stand apart.</summary>
public class SmallestWindowTests
{
    [Fact]
    public void AtTheSmallestSizeTheBarsCaptionsStandApartInsideTheBar()
    {
        (int width, int height) = SmallestWindow.Size;
        var recorder = new LastFrame();
        using Table table = Table.Start(width, height, renderer: recorder);
        table.FinishDeal();
        table.Host.Invalidate();
        table.Host.Step();

        RectF bar = Ui.Rect(table.Host, "TopBar").ScreenRect;
        var font = new FixedAdvanceFont();

        // Draw lists are in window pixels from the top-left corner; the bar lies along the top.
        List<(string Text, RectF Ink)> captions = recorder.Frame!.Commands
            .Where(c => c.Kind == DrawKind.Text && c.Center.Y <= bar.Height)
            .Select(c =>
            {
                float inkWidth = font.Measure(c.Text!, c.FontSize, TextLayout.BOLD);
                return (c.Text!, new RectF(c.Center.X - inkWidth / 2f, c.Center.Y - c.FontSize / 2f, inkWidth, c.FontSize));
            })
            .ToList();
        Assert.Equal(new[] { "HINT", "MENU", "PAUSE", "UNDO", "clock" }, captions.Select(c => c.Text.Contains(':', System.StringComparison.Ordinal) ? "clock" : c.Text).OrderBy(t => t, System.StringComparer.Ordinal));
        foreach ((string text, RectF ink) in captions)
        {
            Assert.True(ink.X >= 0f && ink.X + ink.Width <= width && ink.Y >= 0f && ink.Y + ink.Height <= bar.Height, $"{text} {ink} leaves the {width}x{height} window's bar");
            foreach ((string other, RectF otherInk) in captions.Where(c => string.CompareOrdinal(c.Text, text) > 0))
            {
                bool apart = ink.X + ink.Width <= otherInk.X || otherInk.X + otherInk.Width <= ink.X;
                Assert.True(apart, $"{text} {ink} runs into {other} {otherInk}");
            }
        }
    }

    [Fact]
    public void AtTheSmallestSizeACardsIndexIsNineOrMorePixelsTallAndOnePixelLessInEitherWayItIsNot()
    {
        (int width, int height) = SmallestWindow.Size;
        Assert.True(IndexPixels(width, height) >= SmallestWindow.INDEX_PIXELS, $"the index is {IndexPixels(width, height)} px at {width}x{height}");
        Assert.True(IndexPixels(width - 1, height) < SmallestWindow.INDEX_PIXELS, "a narrower window would do");
        Assert.True(IndexPixels(width, height - 1) < SmallestWindow.INDEX_PIXELS, "a lower window would do");

        // The 320 px windows that could be made before had unreadable cards.
        Assert.True(IndexPixels(320, 320) < 3f);
    }

    /// <summary>How tall a card's rank is painted on the table laid out for the window: the painter's share of the card as drawn there.</summary>
    private static float IndexPixels(int width, int height)
    {
        using Table table = Table.Start(width, height);
        float cardPixels = table.CardSize.Y * table.Host.MainCamera!.PixelsPerUnit;
        return FacePainter.IndexHeight(cardPixels);
    }

    private sealed class LastFrame : IRenderer
    {
        public DrawList? Frame { get; private set; }

        public void Render(DrawList frame, DrawList? previous)
        {
            Frame ??= new DrawList();
            Frame.CopyFrom(frame);
        }
    }
}

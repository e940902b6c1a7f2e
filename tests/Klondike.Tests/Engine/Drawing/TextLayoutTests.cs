using System.Numerics;
using Klondike.Engine.Drawing;
using Klondike.Tests.Support;
using Xunit;

namespace Klondike.Tests.Engine.Drawing;

/// <summary>How a caption is set in its box, with a font whose characters are all 5 pixels wide at size 10.</summary>
public class TextLayoutTests
{
    private const string Garden = "rake the sand stack the stones";

    [Theory]
    [InlineData("NEW GAME", 100f, 20f, "NEW GAME", 10f)]
    [InlineData("PEBBLEGARDEN", 50f, 20f, "PEBBLEGARDEN", 10f)]
    [InlineData(Garden, 100f, 100f, "rake the sand stack|the stones", 10f)]
    [InlineData("a extraordinarily b", 60f, 100f, "a|extraordinarily|b", 10f)]
    [InlineData("rake  the   sand", 60f, 100f, "rake the|sand", 10f)]
    [InlineData(Garden, 80f, 25f, "rake the sand|stack the stones", 10f)]
    [InlineData(Garden, 80f, 20f, "rake the sand stack|the stones", 8.1f)]
    [InlineData(Garden, 80f, 10f, "rake the sand stack the|stones", 6.6f)]
    [InlineData("", 80f, 10f, "", 10f)]
    public void ACaptionWiderThanItsBoxWrapsAtTheSpacesAndShrinksUntilItFits(string text, float width, float height, string lines, float size)
    {
        TextLayout layout = TextLayout.Fit(text, new Vector2(width, height), 10f, new FixedAdvanceFont());

        Assert.Equal(lines, string.Join("|", layout.Lines));
        Assert.Equal(size, layout.FontSize, 3);
    }

    [Fact]
    public void WithoutAFontToMeasureWithTheTextStaysOneLine()
    {
        TextLayout layout = TextLayout.Fit(Garden, new Vector2(40f, 10f), 10f, null);

        Assert.Equal(new[] { Garden }, layout.Lines);
        Assert.Equal(10f, layout.FontSize);
    }
}

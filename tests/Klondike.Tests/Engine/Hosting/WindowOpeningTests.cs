using Klondike.Engine.Hosting;
using Xunit;

namespace Klondike.Tests.Engine.Hosting;

/// <summary>Where the window opens for a kept place, decided before it opens: a table of window files on a table of screens.</summary>
public class WindowOpeningTests
{
    private const int MinWidth = 1011;
    private const int MinHeight = 539;

    private static readonly ScreenArea[] fullHd = { new(0, 0, 1920, 1080) };

    // A left monitor, primary, and a larger right one beside it.
    private static readonly ScreenArea[] two = { new(0, 0, 1920, 1080), new(1920, 0, 2560, 1440) };

    [Theory]
    [InlineData(2147483647, 2147483647, false, 320, 140, 1280, 800, false, "does not fit the screen, 1920x1080")]
    [InlineData(32767, 32767, false, 320, 140, 1280, 800, false, "does not fit the screen, 1920x1080")]
    [InlineData(100000, 100000, false, 320, 140, 1280, 800, false, "does not fit the screen, 1920x1080")]
    [InlineData(16000, 9000, false, 320, 140, 1280, 800, false, "does not fit the screen, 1920x1080")]
    [InlineData(3000, 2000, false, 320, 140, 1280, 800, false, "does not fit the screen, 1920x1080")]
    [InlineData(3000, 2000, true, 320, 140, 1280, 800, true, "does not fit the screen, 1920x1080")]
    [InlineData(1, 1, false, 320, 140, 1280, 800, false, "is below the smallest, 1011x539")]
    [InlineData(1100, 400, true, 320, 140, 1280, 800, true, "is below the smallest, 1011x539")]
    [InlineData(1100, 650, true, 100, 50, 1100, 650, true, null)]
    [InlineData(1920, 1080, false, 0, 0, 1920, 1080, false, null)]
    public void AKeptPlaceThatDoesNotFitOpensAtTheDefaultInTheMiddleWithOneLineAndKeepsItsMaximised(int width, int height, bool maximized, int x, int y, int openWidth, int openHeight, bool openMaximized, string? why)
    {
        WindowOpening opening = WindowOpening.Plan(new WindowPlace(100, 50, width, height, maximized), fullHd, 1280, 800, MinWidth, MinHeight);

        Assert.Equal((x, y, openWidth, openHeight, openMaximized), (opening.X, opening.Y, opening.Width, opening.Height, opening.Maximized));
        if (why == null)
        {
            Assert.Null(opening.Why);
        }
        else
        {
            Assert.Contains(why, opening.Why, System.StringComparison.Ordinal);
        }
    }

    [Theory]
    // No file: the default in the middle of the primary monitor.
    [InlineData(null, 0, 0, 0, 320, 140, 1280, 800)]
    // On the right monitor and fitting there: where it was, though it would not fit the left one.
    [InlineData(2000, 100, 2200, 1300, 2000, 100, 2200, 1300)]
    // Too large for the right monitor it lies on: the default in that monitor's middle.
    [InlineData(2000, 100, 3000, 1300, 2560, 320, 1280, 800)]
    // Off every monitor (one unplugged): moved onto the primary one.
    [InlineData(9000, 9000, 1100, 650, 820, 430, 1100, 650)]
    public void APlaceOpensOnTheMonitorItLiesOn(int? x, int y, int width, int height, int openX, int openY, int openWidth, int openHeight)
    {
        WindowPlace? kept = x is int left ? new WindowPlace(left, y, width, height, false) : null;
        WindowOpening opening = WindowOpening.Plan(kept, two, 1280, 800, MinWidth, MinHeight);
        Assert.Equal((openX, openY, openWidth, openHeight), (opening.X, opening.Y, opening.Width, opening.Height));
    }

    [Theory]
    [InlineData(1280, 1024, 1152, 720)]
    [InlineData(1024, 768, 1011, 576)]
    [InlineData(800, 600, 800, 539)]
    public void OnASmallScreenTheDefaultShrinksInShapeButNeverPastTheScreen(int screenWidth, int screenHeight, int width, int height)
    {
        WindowOpening opening = WindowOpening.Plan(null, new[] { new ScreenArea(0, 0, screenWidth, screenHeight) }, 1280, 800, MinWidth, MinHeight);
        Assert.Equal((width, height), (opening.Width, opening.Height));
        Assert.True(opening.X >= 0 && opening.Y >= 0 && opening.X + opening.Width <= screenWidth && opening.Y + opening.Height <= screenHeight);
    }

    [Fact]
    public void NothingIsDrawnLargerThanAllTheMonitorsTogether()
    {
        Assert.Equal((4480, 1440), WindowOpening.Bounds(two));
    }
}

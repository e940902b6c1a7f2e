using System.IO;
using Klondike.Engine.Hosting;
using Klondike.Tests.Support;
using Xunit;

namespace Klondike.Tests.Engine.Hosting;

public class WindowPlaceTests
{
    private const int MinWidth = 1011;
    private const int MinHeight = 539;

    // The screen: 1920x1080 at the origin.
    [Theory]
    [InlineData(100, 50, 1100, 650, 100, 50)]
    [InlineData(1500, 900, 1100, 650, 820, 430)]
    [InlineData(-400, -30, 1100, 650, 0, 0)]
    [InlineData(0, 0, 1920, 1080, 0, 0)]
    public void APlaceIsMovedOntoTheScreenWithItsSizeKept(int x, int y, int width, int height, int fittedX, int fittedY)
    {
        WindowPlace? fitted = new WindowPlace(x, y, width, height, true).FittedTo(0, 0, 1920, 1080, MinWidth, MinHeight);
        Assert.Equal(new WindowPlace(fittedX, fittedY, width, height, true), fitted);
    }

    [Theory]
    [InlineData(2560, 800)]
    [InlineData(1280, 1440)]
    [InlineData(600, 1000)]
    public void ASizeThatNoLongerFitsOrIsTooSmallToPlayFallsBackToTheDefault(int width, int height)
    {
        Assert.Null(new WindowPlace(0, 0, width, height, false).FittedTo(0, 0, 1920, 1080, MinWidth, MinHeight));
    }

    [Fact]
    public void APlaceSavedIsThePlaceLoaded()
    {
        using var folder = new TempFolder();
        using var host = HeadlessHost.Create(dataDirectory: folder.Path);
        var place = new WindowPlace(-12, 340, 1100, 650, true);
        Assert.True(place.Save(folder.Path, host.Files).Wait());
        Assert.Equal(place, WindowPlace.Load(folder.Path));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{ \"X\": 1, \"Y\": 2, \"Width\": 800 }")]
    [InlineData("{ \"X\": 1, \"Y\": 2, \"Width\": 0, \"Height\": 600, \"Maximized\": false }")]
    [InlineData("{ \"X\": \"left\", \"Y\": 2, \"Width\": 900, \"Height\": 600, \"Maximized\": false }")]
    [InlineData("[1, 2, 3]")]
    public void AFileThatDoesNotReadOpensTheDefaultWindowAndSaysSo(string text)
    {
        using var folder = new TempFolder();
        using var host = HeadlessHost.Create(dataDirectory: folder.Path);
        File.WriteAllText(Path.Combine(folder.Path, WindowPlace.FILE_NAME), text);
        Assert.Null(WindowPlace.Load(folder.Path, host.Log));
        Assert.Contains(host.Log.Lines, line => line.StartsWith(WindowPlace.FILE_NAME, System.StringComparison.Ordinal));
    }

    [Fact]
    public void NoFileIsNoPlace()
    {
        using var folder = new TempFolder();
        Assert.Null(WindowPlace.Load(folder.Path));
    }
}

using System;
using System.Collections.Generic;
using System.IO;
using Klondike.Engine.Drawing;
using Klondike.Engine.Raster;
using Klondike.Game.Art;
using Xunit;

namespace Klondike.Desktop.Tests;

/// <summary>The real game in a real window: what it draws, how it follows a resize, and that quick input reaches it.</summary>
public sealed class TableWindowTests
{
    [WindowFact]
    public void DealtTableIsDrawnWhereTheGeometryPutsIt()
    {
        using var home = new DataHome();
        using WindowDriver game = TableWait.StartOnADeal(home, out ExpectedTable table);
        Assert.True(table.Width > table.Height, $"the game should open wider than high, not {table.Width}x{table.Height}");

        string shot = Path.Combine(AppContext.BaseDirectory, "window-landscape.png");
        game.SavePng(shot);
        string readme = Path.Combine(WindowDriver.RepositoryRoot, "docs", "screenshot.png");
        if (!File.Exists(readme))
        {
            // The README's picture is made here; delete it to have it made again.
            Directory.CreateDirectory(Path.GetDirectoryName(readme)!);
            File.Copy(shot, readme);
        }
    }

    [WindowFact]
    public void ResizingToPortraitLaysTheTableOutForTheNewShape() => ResizedTableIsLaidOutAnew(_ => (600, 1000), "window-portrait.png");

    // So short that the rule's card would run the longest column off the bottom: the cap decides.
    [WindowFact]
    public void AChangeOfHeightAloneLaysTheTableOutAnewToFitTheShorterWindow() => ResizedTableIsLaidOutAnew(width => (width, 500), "window-short.png");

    [WindowFact]
    public void TheWindowShowsTheGamesOwnIconInEverySize()
    {
        using var home = new DataHome();
        home.KeepOffline();
        using WindowDriver game = WindowDriver.Start(home);

        // The icon is put on once the first frame is up. The window manager's property: width,
        // height, then the pixels as ARGB words, for each size in turn.
        uint[] words = Array.Empty<uint>();
        Assert.True(Poll.Until(() => (words = game.CardinalProperty("_NET_WM_ICON")).Length > 0, TimeSpan.FromSeconds(10)), "the window got no icon:\n" + game.Output);
        var sizes = new List<int>();
        for (int at = 0; at + 2 <= words.Length; at += 2 + (int)(words[at] * words[at + 1]))
        {
            int size = (int)words[at];
            Assert.Equal(words[at], words[at + 1]);
            sizes.Add(size);
            Bitmap painted = AppIcon.Paint(size);
            for (int i = 0; i < size * size; i++)
            {
                Color p = painted.GetPixel(i % size, i / size);
                uint argb = ((uint)p.A << 24) | ((uint)p.R << 16) | ((uint)p.G << 8) | p.B;
                Assert.True(words[at + 2 + i] == argb, FormattableString.Invariant($"the {size} px icon differs from the painted one at pixel {i}"));
            }
        }

        Assert.Equal(AppIcon.WindowSizes, sizes);
    }

    [WindowFact]
    public void AQuickClickAndAQuickKeyTapReachTheGame()
    {
        using var home = new DataHome();
        using WindowDriver game = TableWait.StartOnADeal(home, out ExpectedTable table);
        Assert.True(new TableReading(game.Capture(), table).PlaceLightness(1) < 0.2, "the waste should be empty after the deal");

        // xdotool's click sends press and release together: both land between two frames.
        game.Click((int)table.PlaceX(0), (int)table.TopRowY);
        Assert.True(
            Poll.Until(() => new TableReading(game.Capture(), table).PlaceLightness(1) > 0.5, TimeSpan.FromSeconds(10)),
            "a click on the stock did not turn cards over onto the waste:\n" + game.Output);

        game.TapKey("Escape");
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(15)), "a tap of Escape did not end the game:\n" + game.Output);
        Assert.Equal(0, game.ExitCode);
    }

    /// <summary>Deals in the window as it opens, resizes it from its width, and waits for the table laid out for the new size.</summary>
    private void ResizedTableIsLaidOutAnew(Func<int, (int Width, int Height)> resize, string picture)
    {
        using var home = new DataHome();
        using WindowDriver game = TableWait.StartOnADeal(home, out ExpectedTable table);
        (int newWidth, int newHeight) = resize(table.Width);
        game.Resize(newWidth, newHeight);
        Assert.Equal((newWidth, newHeight), game.Size());
        TableWait.Dealt(game, new ExpectedTable(newWidth, newHeight));
        game.SavePng(Path.Combine(AppContext.BaseDirectory, picture));
    }
}

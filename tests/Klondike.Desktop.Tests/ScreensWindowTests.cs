using System;
using System.IO;
using Xunit;
using Xunit.Abstractions;

namespace Klondike.Desktop.Tests;

/// <summary>Menu, Statistics and Close clicked with the real mouse, in landscape and in portrait.</summary>
public sealed class ScreensWindowTests
{
    private static readonly TimeSpan settle = TimeSpan.FromSeconds(30);

    /// <summary>The dialogs' box, a warm off-white.</summary>
    private static readonly (int R, int G, int B) box = (248, 245, 236);

    /// <summary>The green of the menu's action buttons.</summary>
    private static readonly (int R, int G, int B) action = (44, 122, 82);

    private readonly ITestOutputHelper output;

    public ScreensWindowTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    [WindowFact]
    public void MenuStatisticsAndCloseInLandscapeAndPortrait()
    {
        using var home = new DataHome();
        KnownTable.Prepare(home);
        using WindowDriver game = WindowDriver.Start(home);
        (int width, int height) = game.Size();
        OpenAndClose(game, width, height, "landscape", forReadme: true);

        int saves = game.CountInLog("Path: ");
        game.Resize(600, 1000);
        game.WaitForLog("Path: ", saves + 1, settle);
        OpenAndClose(game, 600, 1000, "portrait", forReadme: false);
        Assert.DoesNotContain("Exception in", home.ReadLog(), StringComparison.Ordinal);
    }

    private void OpenAndClose(WindowDriver game, int width, int height, string shape, bool forReadme)
    {
        var table = new ExpectedTable(width, height);
        ControlMap controls = ControlMap.For(width, height);
        TableWait.Settled(game, table, "the " + shape + " table");

        // The clock in the bar runs on; everything else must come back as it was.
        PixelRect bar = controls["TopBar"];
        var below = new PixelRect(0, bar.Bottom + 1, width, height - bar.Bottom - 1);
        Screenshot before = game.Capture();

        PixelRect menuBox = controls["MenuUI/Box"];
        game.Click(controls["ButtonMenu"].CenterX, controls["ButtonMenu"].CenterY);
        Screenshot menu = WaitForBox(game, menuBox, before, "the menu");
        Assert.True(Pixels.ShareNear(menu, menuBox.Inset(0.05), action, 30) > 0.15, $"the menu's {shape} box shows no green buttons");
        AssertBackdrop(before, menu, menuBox, width, height, "menu");
        Keep(game, "menu", shape, forReadme);

        PixelRect statisticsBox = controls["StatisticsUI/Box"];
        PixelRect statisticsButton = controls["MenuUI/Box/ButtonStatistics"];
        game.Click(statisticsButton.CenterX, statisticsButton.CenterY);
        Screenshot statistics = WaitForBox(game, statisticsBox, before, "the statistics");

        // The menu has shrunk away: its green buttons are gone, also where its box was wider.
        Assert.True(
            Pixels.ShareNear(statistics, menuBox, action, 30) < 0.01,
            $"the menu's green buttons still show over the {shape} statistics panel");
        AssertBackdrop(before, statistics, statisticsBox, width, height, "statistics");
        Keep(game, "statistics", shape, forReadme);

        PixelRect close = controls["StatisticsUI/Box/ButtonCloseStatistics"];
        game.Click(close.CenterX, close.CenterY);
        double changed = 1;
        bool back = Poll.Until(() => (changed = Pixels.ShareChanged(before, game.Capture(), below)) < 0.001, settle);
        Assert.True(back, FormattableString.Invariant($"after Close the {shape} table does not look as before ({changed:P2} changed):\n{game.Output}"));
    }

    /// <summary>Waits until the dialog's box is up at its full size and still.</summary>
    private Screenshot WaitForBox(WindowDriver game, PixelRect where, Screenshot before, string what)
    {
        PixelRect inner = where.Inset(0.02);
        double tableShare = Pixels.ShareNear(before, inner, box, 12);
        Screenshot? shown = null;
        bool up = Poll.Until(
            () =>
            {
                shown = Poll.Still(game, where, TimeSpan.FromSeconds(3));

                // The corners are rounded and the text is dark: most, not all, of the box is its colour.
                return shown != null && Pixels.ShareNear(shown, inner, box, 12) > 0.3;
            },
            settle);
        output.WriteLine(FormattableString.Invariant($"{what}: box colour over {inner} {tableShare:P1} before, {(shown == null ? 0 : Pixels.ShareNear(shown, inner, box, 12)):P1} open"));
        Assert.True(up && shown != null, $"{what} did not open at {where}:\n{game.Output}");
        Assert.True(tableShare < 0.05, FormattableString.Invariant($"the table already showed the box colour over {inner} ({tableShare:P1})"));

        // The edge of the box lies where the layout puts it: just inside is box, just outside is not.
        double inside = Pixels.ShareNear(shown!, new PixelRect(where.Left + 4, where.CenterY - 20, 4, 40), box, 12);
        double outside = Pixels.ShareNear(shown!, new PixelRect(where.Left - 8, where.CenterY - 20, 4, 40), box, 12);
        Assert.True(inside > 0.9 && outside < 0.1, FormattableString.Invariant($"{what}'s left edge is not at {where.Left:0} px (box colour {inside:P0} inside, {outside:P0} outside)"));
        return shown!;
    }

    /// <summary>Around the box the table is dimmed, not hidden.</summary>
    private static void AssertBackdrop(Screenshot before, Screenshot open, PixelRect where, int width, int height, string what)
    {
        var left = new PixelRect(0, height * 0.15, Math.Max(1, where.Left - 10), height * 0.7);
        double was = Pixels.Brightness(before, left);
        double now = Pixels.Brightness(open, left);
        Assert.True(now < was * 0.7 && now > was * 0.2, FormattableString.Invariant($"beside the {what} box the table should be dimmed: brightness {was:0} before, {now:0} open"));
    }

    /// <summary>Keeps the screenshot for a look; the landscape pair also goes into the README once (delete them to renew).</summary>
    private void Keep(WindowDriver game, string what, string shape, bool forReadme)
    {
        string shot = Path.Combine(AppContext.BaseDirectory, "window-" + what + "-" + shape + ".png");
        game.SavePng(shot);
        output.WriteLine("screenshot " + shot);
        string readme = Path.Combine(WindowDriver.RepositoryRoot, "docs", what + ".png");
        if (forReadme && !File.Exists(readme))
        {
            File.Copy(shot, readme);
        }
    }
}

using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Threading.Tasks;
using Klondike.PromoServer;
using Xunit;

namespace Klondike.Desktop.Tests;

/// <summary>The ad banner along the bottom of the window and the table laid out above it.</summary>
public sealed class BannerWindowTests
{
    private static readonly TimeSpan settle = TimeSpan.FromSeconds(30);

    /// <summary>The banner's dark strip, nearly opaque over the felt.</summary>
    private static readonly (int R, int G, int B) bannerStrip = (18, 22, 30);

    [WindowFact]
    public async Task NoCardOfTheLongestColumnLiesUnderTheBannerAndItsLastCardTakesADoubleClick()
    {
        using var home = new DataHome();
        await using RunningPromoServer server = await PromoServerApp.StartOnFreePortAsync(Path.Combine(home.Root, "promo-server"));

        // The longest column there can be: six face-down cards and a run from the king down to the ace.
        string[][] columns =
        {
            new[] { "QS" },
            new[] { "JS" },
            new[] { "TS" },
            new[] { "9S" },
            new[] { "8S" },
            new[] { "7S" },
            new[] { "2c", "3c", "4c", "5c", "6c", "7c", "KH", "QC", "JH", "TC", "9H", "8C", "7H", "6S", "5H", "4S", "3H", "2S", "AH" },
        };
        Dictionary<string, IReadOnlyList<SavedCard>> start = KnownTable.Lay(columns, new[] { "AC" });
        KnownTable.Prepare(home, start);
        home.WriteSettings(server.BaseAddress.ToString().TrimEnd('/'));

        using WindowDriver game = WindowDriver.Start(home);
        game.Resize(1920, 1080);
        Assert.True(Poll.Until(() => game.Size() == (1920, 1080), settle), "the window did not take 1920x1080");
        game.WaitForLog("HandleAdLoaded event received", 2, settle);

        int banner = ExpectedTable.BannerHeight(1080);
        var table = new ExpectedTable(1920, 1080, banner);
        int bannerTop = 1080 - banner;
        double x = table.PlaceX(6);
        double expectedBottom = KnownTable.TopCardTopEdge(table, start["slot6"]) + table.CardHeight;
        int bottom = 0;
        Screenshot? shot = null;

        // Laid out anew for the new size and the loaded banner before anything is pressed: the ace's
        // bottom edge is where the table puts it, a gap above the banner.
        bool relaidOut = Poll.Until(
            () =>
            {
                bottom = Pixels.EdgeAbove(game.Capture(), x, bannerTop - 2);
                return Math.Abs(bottom - expectedBottom) <= 3;
            },
            settle);
        Assert.True(relaidOut, FormattableString.Invariant($"the column ends at {bottom} px, not at {expectedBottom:0} px above the banner at {bannerTop} px:\n{game.Output}"));

        // The banner comes on screen with a new table, or when a panel closes: the menu, opened and closed.
        game.TapKey("m");
        System.Threading.Thread.Sleep(600);
        game.TapKey("m");

        // The table at rest, and the banner's dark strip below the column, at the very place its last card reached before.
        shot = TableWait.Settled(game, table, "the table above the banner");
        double stripShare = 0;
        bool shown = Poll.Until(
            () =>
            {
                shot = game.Capture();
                bottom = Pixels.EdgeAbove(shot, x, bannerTop - 2);
                stripShare = Pixels.ShareNear(shot, new PixelRect(x - table.CardWidth / 2, bannerTop + 2, table.CardWidth, 2), bannerStrip, 30);
                return stripShare > 0.9;
            },
            settle);
        Assert.True(shown, FormattableString.Invariant($"the banner's strip covers only {stripShare:P0} under the column:\n{game.Output}"));
        Assert.True(Math.Abs(bottom - expectedBottom) <= 3 && bottom < bannerTop, FormattableString.Invariant($"the column's last card reaches {bottom} px, the banner starts at {bannerTop} px"));

        // A double click on the ace's lowest part sends it home.
        game.DoubleClick(x, bottom - 8);
        var sent = new Dictionary<string, IReadOnlyList<SavedCard>>(start)
        {
            ["slot6"] = start["slot6"].Take(start["slot6"].Count - 1).ToList(),
            ["stack1"] = new[] { PlayWindowTests.Open("AH") },
        };
        PlayWindowTests.WaitForSave(home, game, sent, "the double click on the ace of hearts at the bottom of the longest column");
        Assert.DoesNotContain("Exception in", home.ReadLog(), StringComparison.Ordinal);
    }
}

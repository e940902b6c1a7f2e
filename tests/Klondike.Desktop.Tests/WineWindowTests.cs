using System;
using System.Collections.Generic;
using Xunit;

namespace Klondike.Desktop.Tests;

/// <summary>The Windows package as a player gets it, played under Wine with the real mouse and keys.</summary>
public sealed class WineWindowTests
{
    private static readonly TimeSpan settle = TimeSpan.FromSeconds(15);

    [WineFact]
    public void TheWindowsGamePlaysSavesQuitsAndRestores()
    {
        string exe = Environment.GetEnvironmentVariable(WineFactAttribute.GAME)!;

        // The prefix is a fresh one of the script's, which removes it whole afterwards.
        var home = new DataHome(Environment.GetEnvironmentVariable(WineFactAttribute.APP_DATA)!);
        KnownTable.Prepare(home);
        IReadOnlyDictionary<string, IReadOnlyList<SavedCard>> moved;
        float quitAt;
        using (WindowDriver game = WindowDriver.StartUnderWine(home, exe))
        {
            // The Windows backend catches every tap, waits for input on a still table and has a real font.
            string log = home.ReadLog();
            Assert.DoesNotContain("may be missed", log, StringComparison.Ordinal);
            Assert.DoesNotContain("looks for input at the frame rate", log, StringComparison.Ordinal);
            Assert.DoesNotContain("built-in font", log, StringComparison.Ordinal);

            (int width, int height) = game.Size();
            var table = new ExpectedTable(width, height);
            Screenshot restored = TableWait.Settled(game, table, "the restored table under Wine");

            // A stock click turns new cards onto the waste: its pixels change.
            var waste = new PixelRect(table.PlaceX(1) - table.CardWidth / 2, table.TopRowTopEdge, table.CardWidth * 1.6, table.CardHeight);
            game.Click(table.PlaceX(0), table.TopRowY);
            Assert.True(
                Poll.Until(() => Changed(restored, game.Capture(), waste), settle),
                "the waste did not change after a click on the stock:\n" + game.Output);

            moved = PlayWindowTests.DragNineOfHeartsOntoTenOfSpades(game, table);
            PlayWindowTests.WaitForSave(home, game, moved, "the drag of the nine of hearts onto the ten of spades under Wine");

            // Escape on the bare table saves the game and its clock, and leaves.
            game.TapKey("Escape");
            Assert.True(game.WaitForExit(settle), "the game did not leave on Escape:\n" + game.Output);
            quitAt = PlayWindowTests.WaitForSave(home, game, moved, "the game saved on Escape").Time;
            Assert.True(quitAt >= KnownTable.SAVED_TIME, $"the clock was saved at {quitAt}, before the restored {KnownTable.SAVED_TIME}");
        }

        // The next start restores that table: leaving it again at once saves the same columns, not a new deal.
        using (WindowDriver again = WindowDriver.StartUnderWine(home, exe))
        {
            (int width, int height) = again.Size();
            TableWait.Settled(again, new ExpectedTable(width, height), "the table restored on the next start under Wine");
            again.TapKey("Escape");
            Assert.True(again.WaitForExit(settle), "the restarted game did not leave on Escape:\n" + again.Output);
            SavedGame saved = PlayWindowTests.WaitForSave(home, again, moved, "the table restored on the next start");
            Assert.True(saved.Time >= quitAt, $"the restored clock went back from {quitAt} to {saved.Time}");
            Assert.DoesNotContain("Exception in", home.ReadLog(), StringComparison.Ordinal);
        }
    }

    /// <summary>True when enough of the region's pixels differ between the two pictures that a card was turned.</summary>
    private static bool Changed(Screenshot before, Screenshot after, PixelRect region)
    {
        if (before.Width != after.Width || before.Height != after.Height)
        {
            return true;
        }

        int changed = 0;
        int all = 0;
        for (int y = (int)region.Top; y < (int)region.Bottom && y < before.Height; y += 2)
        {
            for (int x = (int)region.Left; x < (int)region.Right && x < before.Width; x += 2)
            {
                all++;
                if (Screenshot.Distance(before.At(x, y), after.At(x, y)) > 40)
                {
                    changed++;
                }
            }
        }

        return all > 0 && changed > all / 20;
    }
}

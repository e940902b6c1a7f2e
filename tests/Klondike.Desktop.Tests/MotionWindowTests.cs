using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.Threading;
using Klondike.Bench;
using Xunit;

namespace Klondike.Desktop.Tests;

/// <summary>What the window shows keeps up with the table: a motion's last frame is on screen as it ends.</summary>
public sealed class MotionWindowTests
{
    /// <summary>
    /// How long a stock click's motion lasts on the known table in three-card mode: three shown cards
    /// glide back (0.05 s each, ended in the frame after), then three are shown, one frame each.
    /// </summary>
    private const double StockMotionSeconds = 3 * (0.05 + 1 / 60.0) + 3 / 60.0;

    /// <summary>
    /// Stock clicks timed. A loaded machine may hold back the frames of any one of them; a last frame
    /// left for the next wake-up is late on every click. So most of them, not all, must be on time.
    /// </summary>
    private const int Clicks = 5;

    [WindowFact]
    public void AStockClicksCardsAreOnScreenWithinATenthOfASecondOfTheirMotionsEnd()
    {
        using RestoredGame played = RestoredGame.Start();
        (DataHome home, WindowDriver game, ExpectedTable table) = (played.Home, played.Game, played.Table);
        (int left, int top) = game.Origin();
        using var x = new XClient(game.Display);

        // The stock and the waste beside it, up to the first foundation.
        int fromX = left + (int)(table.PlaceX(0) - table.CardWidth * 0.6);
        int toX = left + (int)(table.PlaceX(3) - table.CardWidth * 0.6);
        int fromY = top + (int)table.TopRowTopEdge - 4;
        int rowHeight = (int)table.CardHeight + 8;
        x.MovePointer(left + (int)table.PlaceX(0), top + (int)table.TopRowY);
        Thread.Sleep(300);

        var late = new List<string>();
        for (int click = 0; click < Clicks; click++)
        {
            ulong before = x.Fingerprint(fromX, fromY, toX - fromX, rowHeight);
            var clock = Stopwatch.StartNew();
            x.Button(true);
            x.Button(false);

            // The screen read over and over: when the row last changed is when the motion's end was shown.
            double firstChange = double.NaN;
            double lastChange = double.NaN;
            ulong last = before;
            while (clock.Elapsed.TotalSeconds < 1.6)
            {
                ulong now = x.Fingerprint(fromX, fromY, toX - fromX, rowHeight);
                if (now != last)
                {
                    double at = clock.Elapsed.TotalSeconds;
                    firstChange = double.IsNaN(firstChange) ? at : firstChange;
                    lastChange = at;
                    last = now;
                }
            }

            Assert.False(double.IsNaN(firstChange), "the stock click changed nothing on screen:\n" + game.Output);

            // Measured from the first frame of the motion, which the click's own frame draws.
            double shownAfter = lastChange - firstChange;
            if (shownAfter > StockMotionSeconds + 0.1)
            {
                late.Add(string.Format(CultureInfo.InvariantCulture, "click {0}: the last change came {1:0.000} s after the first", click + 1, shownAfter));
            }

            Thread.Sleep(400);
        }

        Assert.True(late.Count < (Clicks + 1) / 2, string.Join("\n", late) + string.Format(CultureInfo.InvariantCulture, "\n({0} of {1} clicks late; the motion takes {2:0.000} s)", late.Count, Clicks, StockMotionSeconds));
        Assert.DoesNotContain("Exception in", home.ReadLog(), StringComparison.Ordinal);
    }

    [WindowFact]
    public void AOneFrameDragOfATwoCardRunMovesBothCards()
    {
        // The six of spades with the five of hearts on it, over the face-down nine of clubs (the second
        // column deals one card face down); the seven of diamonds beside.
        string[][] columns =
        {
            Array.Empty<string>(),
            new[] { "9c", "6S", "5H" },
            new[] { "7D" },
            new[] { "KS" },
            Array.Empty<string>(),
            Array.Empty<string>(),
            Array.Empty<string>(),
        };
        Dictionary<string, IReadOnlyList<SavedCard>> start = KnownTable.Lay(columns, new[] { "AC" });
        using RestoredGame played = RestoredGame.Start(start);
        (DataHome home, WindowDriver game, ExpectedTable table) = (played.Home, played.Game, played.Table);
        (int left, int top) = game.Origin();
        using var x = new XClient(game.Display);

        // Pressed on the strip of the six that shows above the five, then in one move to the seven.
        double pressX = table.PlaceX(1);
        double pressY = KnownTable.CardTopEdge(table, start["slot1"], 1) + table.OpenStrip * 0.5;
        x.MovePointer(left + (int)pressX, top + (int)pressY);
        Thread.Sleep(150);
        x.Button(true);
        Thread.Sleep(60);
        x.MovePointer(left + (int)table.PlaceX(2), top + (int)(KnownTable.CardTopEdge(table, start["slot2"], 0) + table.OpenStrip * 2));
        Thread.Sleep(150);
        x.Button(false);

        var moved = new Dictionary<string, IReadOnlyList<SavedCard>>(start)
        {
            ["slot1"] = new[] { PlayWindowTests.Open("9C") },
            ["slot2"] = new[] { PlayWindowTests.Open("7D"), PlayWindowTests.Open("6S"), PlayWindowTests.Open("5H") },
        };
        PlayWindowTests.WaitForSave(home, game, moved, "the one-frame drag of the six of spades and the five of hearts onto the seven of diamonds");
        Assert.DoesNotContain("Exception in", home.ReadLog(), StringComparison.Ordinal);
    }
}

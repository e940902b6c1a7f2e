using System;
using System.Collections.Generic;
using System.Globalization;

namespace Klondike.Desktop.Tests;

/// <summary>
/// Reads the piles from a screenshot of the table and lists every way they differ from where
/// the geometry puts them. Edges are found by scanning from the bare table towards a card.
/// </summary>
public sealed class TableReading
{
    /// <summary>Columns and their cards must sit within this many pixels of their places.</summary>
    public const double TOLERANCE = 2.5;

    /// <summary>The stock is a stack a few pixels deep with a shadow.</summary>
    public const double STOCK_TOLERANCE = 6;

    private const double FeltDistance = 40;
    private readonly Screenshot shot;
    private readonly ExpectedTable table;
    private readonly (int R, int G, int B) felt;

    public TableReading(Screenshot shot, ExpectedTable table)
    {
        this.shot = shot;
        this.table = table;
        felt = shot.At((int)table.PlaceX(1.5), (int)table.GapY);
    }

    /// <summary>Every difference from the expected table; empty when the table is as it should be.</summary>
    public List<string> Problems()
    {
        var problems = new List<string>();
        if (shot.Width != table.Width || shot.Height != table.Height)
        {
            problems.Add($"screenshot is {shot.Width}x{shot.Height}, window {table.Width}x{table.Height}");
            return problems;
        }

        CheckStock(problems);
        for (int k = 0; k < 7; k++)
        {
            CheckColumn(k, problems);
        }

        return problems;
    }

    /// <summary>
    /// Share of pale pixels (white or the cream of a court panel, no saturated colour) in a
    /// rectangle of the window: a card's face is mostly pale, a back's pattern is not.
    /// </summary>
    public double Lightness(double left, double topEdge, double right, double bottom)
    {
        int light = 0;
        int all = 0;
        for (int y = (int)topEdge; y < (int)bottom; y++)
        {
            for (int x = (int)left; x < (int)right; x++)
            {
                (int r, int g, int b) = shot.At(x, y);
                all++;
                int low = Math.Min(r, Math.Min(g, b));
                int high = Math.Max(r, Math.Max(g, b));
                if (low >= 190 && high - low <= 40)
                {
                    light++;
                }
            }
        }

        return all == 0 ? 0 : (double)light / all;
    }

    /// <summary>Lightness of the middle of a top-row place: a face-up card there reads well above one half.</summary>
    public double PlaceLightness(double k)
    {
        double x = table.PlaceX(k);
        return Lightness(x - 0.3 * table.CardWidth, table.TopRowY - 0.3 * table.CardHeight, x + 0.3 * table.CardWidth, table.TopRowY + 0.3 * table.CardHeight);
    }

    private void CheckStock(List<string> problems)
    {
        double x = table.PlaceX(0);
        double y = table.TopRowY;
        double left = ScanX(x - table.CardWidth / 2 - table.Gap, y, +1);
        // From the felt between it and the waste towards the stock: after a restore the waste holds
        // cards, which a short window lays only a few pixels to the stock's right.
        double right = ScanX(x + table.CardWidth / 2 + Math.Min(table.Gap / 2, 2), y, -1) + 1;
        double bottom = ScanY(x, table.GapY, -1) + 1;
        Near(problems, "stock left edge", left, x - table.CardWidth / 2, STOCK_TOLERANCE);
        Near(problems, "stock right edge", right, x + table.CardWidth / 2, STOCK_TOLERANCE);
        Near(problems, "stock bottom edge", bottom, table.TopRowBottomEdge, STOCK_TOLERANCE);
        double light = Lightness(x - 0.3 * table.CardWidth, y - 0.3 * table.CardHeight, x + 0.3 * table.CardWidth, y + 0.3 * table.CardHeight);
        if (light > 0.35)
        {
            problems.Add(Invariant($"stock shows a face (lightness {light:0.00}), not a back"));
        }
    }

    private void CheckColumn(int k, List<string> problems)
    {
        string name = "column " + k.ToString(CultureInfo.InvariantCulture);
        double x = table.PlaceX(k);
        double topEdge = ScanY(x, table.GapY, +1);
        double lowest = table.ColumnTopEdge + table.CardHeight + 7 * table.Strip + 10;
        double bottom = ScanY(x, lowest, -1) + 1;
        double faceTop = bottom - table.CardHeight;
        double middle = faceTop + table.CardHeight / 2;
        double left = ScanX(x - table.CardWidth / 2 - table.Gap / 2, middle, +1);
        double right = ScanX(x + table.CardWidth / 2 + table.Gap / 2, middle, -1) + 1;
        double face = Lightness(x - 0.3 * table.CardWidth, faceTop + 0.1 * table.CardHeight, x + 0.3 * table.CardWidth, bottom - 0.1 * table.CardHeight);
        int count = (int)Math.Round((faceTop - topEdge) / table.Strip) + 1;

        // Column 0 is emptied when its only card was an ace: it went up to a foundation.
        if (k == 0 && face < 0.2 && count == 1 && (PlaceLightness(3) > 0.5))
        {
            return;
        }

        Near(problems, name + " top edge", topEdge, table.ColumnTopEdge, TOLERANCE);
        Near(problems, name + " left edge", left, x - table.CardWidth / 2, TOLERANCE);
        Near(problems, name + " right edge", right, x + table.CardWidth / 2, TOLERANCE);
        if (count != k + 1 && count != k)
        {
            problems.Add(Invariant($"{name} shows {count} cards (top {topEdge:0}, bottom {bottom:0}), not {k + 1} or {k} after an ace went up"));
            return;
        }

        if (face < 0.5)
        {
            problems.Add(Invariant($"{name} top card is not face up (lightness {face:0.00})"));
        }

        if (count >= 2)
        {
            // The strip the card under the top one shows: a back has rows of pattern below its white margin.
            double back = 1;
            for (double y = faceTop - table.Strip + 1; y < faceTop - 1; y++)
            {
                back = Math.Min(back, Lightness(x - 0.3 * table.CardWidth, y, x + 0.3 * table.CardWidth, y + 1));
            }

            if (back > 0.35)
            {
                problems.Add(Invariant($"{name} card under the top does not show a back (even its most patterned strip row is {back:0.00} pale)"));
            }
        }
    }

    /// <summary>The first row, going up (-1) or down (+1) from a bare-table row, that is not table.</summary>
    private double ScanY(double x, double from, int direction)
    {
        int y = (int)Math.Round(from);
        while (y > 0 && y < shot.Height - 1 && IsFelt(shot.At((int)x, y)))
        {
            y += direction;
        }

        return y;
    }

    private double ScanX(double from, double y, int direction)
    {
        int x = (int)Math.Round(from);
        while (x > 0 && x < shot.Width - 1 && IsFelt(shot.At(x, (int)y)))
        {
            x += direction;
        }

        return x;
    }

    private bool IsFelt((int R, int G, int B) color) => Screenshot.Distance(color, felt) < FeltDistance;

    private static void Near(List<string> problems, string what, double seen, double expected, double tolerance)
    {
        if (Math.Abs(seen - expected) > tolerance)
        {
            problems.Add(Invariant($"{what} at {seen:0.#} px, expected {expected:0.#}"));
        }
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}

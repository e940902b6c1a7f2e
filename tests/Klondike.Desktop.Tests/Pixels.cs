using System;

namespace Klondike.Desktop.Tests;

/// <summary>Measures over a region of a screenshot.</summary>
public static class Pixels
{
    /// <summary>Share of the region's pixels within the distance of a colour.</summary>
    public static double ShareNear(Screenshot shot, PixelRect region, (int R, int G, int B) color, double distance)
    {
        return Share(region, (x, y) => Screenshot.Distance(shot.At(x, y), color) <= distance);
    }

    /// <summary>Share of the region's pixels that differ clearly between two screenshots of one size.</summary>
    public static double ShareChanged(Screenshot a, Screenshot b, PixelRect region)
    {
        if (a.Width != b.Width || a.Height != b.Height)
        {
            return 1;
        }

        return Share(region, (x, y) => Screenshot.Distance(a.At(x, y), b.At(x, y)) > 40);
    }

    /// <summary>Mean brightness (0 to 255) of the region.</summary>
    public static double Brightness(Screenshot shot, PixelRect region)
    {
        double sum = 0;
        int count = 0;
        Each(region, (x, y) =>
        {
            (int r, int g, int b) = shot.At(x, y);
            sum += (r + g + b) / 3.0;
            count++;
        });
        return count == 0 ? 0 : sum / count;
    }

    /// <summary>
    /// Going up from a row of bare table, the first row that is not table any more: the bottom edge of
    /// what lies above (a card's corners are rounded, so scan down its middle).
    /// </summary>
    public static int EdgeAbove(Screenshot shot, double x, double fromY)
    {
        int column = (int)Math.Round(x);
        int y = (int)Math.Round(fromY);
        (int R, int G, int B) table = shot.At(column, y);
        while (y > 0 && Screenshot.Distance(shot.At(column, y), table) < 40)
        {
            y--;
        }

        return y + 1;
    }

    private static double Share(PixelRect region, Func<int, int, bool> test)
    {
        int hits = 0;
        int count = 0;
        Each(region, (x, y) =>
        {
            count++;
            if (test(x, y))
            {
                hits++;
            }
        });
        return count == 0 ? 0 : (double)hits / count;
    }

    private static void Each(PixelRect region, Action<int, int> visit)
    {
        for (int y = (int)Math.Ceiling(region.Top); y < (int)region.Bottom; y++)
        {
            for (int x = (int)Math.Ceiling(region.Left); x < (int)region.Right; x++)
            {
                visit(x, y);
            }
        }
    }
}

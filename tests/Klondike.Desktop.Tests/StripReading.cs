using System;
using System.Globalization;
using System.Linq;
using Klondike.Engine.Drawing;
using Klondike.Engine.Raster;

namespace Klondike.Desktop.Tests;

/// <summary>
/// Reads which card a column strip of the window shows: the strip's index corner is compared with
/// the same corner of each of the 52 faces, and the closest face is the card read.
/// </summary>
public sealed class StripReading
{
    private readonly Screenshot shot;
    private readonly Bitmap[] faces;
    private readonly ExpectedTable table;

    public StripReading(Screenshot shot, Bitmap[] faces, ExpectedTable table)
    {
        this.shot = shot;
        this.faces = faces;
        this.table = table;
    }

    /// <summary>The closest face, its distance, and the distance of the next closest other face.</summary>
    public (int Face, double Distance, double Runner) Read(double left, double top)
    {
        double[] distances = faces.Select(face => Nearest(face, left, top)).ToArray();
        int best = Array.IndexOf(distances, distances.Min());
        double runner = distances.Where((_, n) => n != best).Min();
        return (best, distances[best], runner);
    }

    /// <summary>A face number as rank and suit letters, e.g. 18 as "6S".</summary>
    public static string Name(int face) => "A23456789TJQK"[face % 13].ToString() + "CSDH"[face / 13].ToString(CultureInfo.InvariantCulture);

    // The art is painted at the size the card is shown and drawn on whole pixels, so the face is laid
    // over the window pixel for pixel; the card may lie up to two pixels from where the test's own
    // geometry puts it (rounding, as the table reading allows): the best fit within that reach counts.
    private double Nearest(Bitmap face, double left, double top)
    {
        double best = double.MaxValue;
        for (int dy = -2; dy <= 2; dy++)
        {
            for (int dx = -2; dx <= 2; dx++)
            {
                best = Math.Min(best, Distance(face, (int)Math.Round(left) + dx, (int)Math.Round(top) + dy));
            }
        }

        return best;
    }

    // Mean colour distance over the strip's left half, inside the card's edge and clear of the next card's.
    private double Distance(Bitmap face, int left, int top)
    {
        double sum = 0;
        int count = 0;
        for (int y = 2; y < (int)table.OpenStrip - 2; y++)
        {
            for (int x = 3; x < face.Width / 2; x++)
            {
                Color painted = face.GetPixel(x, y);
                (int R, int G, int B) seen = shot.At(left + x, top + y);
                sum += Math.Abs(seen.R - painted.R) + Math.Abs(seen.G - painted.G) + Math.Abs(seen.B - painted.B);
                count++;
            }
        }

        return sum / Math.Max(1, count);
    }
}

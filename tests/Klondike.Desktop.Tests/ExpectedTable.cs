using System;

namespace Klondike.Desktop.Tests;

/// <summary>
/// Where the table's geometry puts the piles in a window of a given size, in window pixels with
/// the origin at the top-left: the camera shows 10 world units of height, the table is centred.
/// </summary>
public sealed class ExpectedTable
{
    /// <summary>The world step between the face-down cards of a column of a wide window.</summary>
    public const double CLOSED_CARD_STEP = 0.15;

    /// <summary>The world step between the face-up cards of a column of a wide window.</summary>
    public const double OPENED_CARD_STEP = 0.22;

    /// <summary>The bar's room in a wide window; a tall window's is a square window's of its width.</summary>
    private const double TopMargin = 1.15;

    /// <summary>A tall window's steps down a column grow with its free height, to half as long again.</summary>
    private const double MaxStepGrowth = 1.5;

    private readonly double pixelsPerUnit;
    private readonly double gap;
    private readonly double cardWidth;
    private readonly double cardHeight;
    private readonly double top;

    /// <summary>The table of a window; with a banner of that many pixels along the bottom, laid out above it.</summary>
    public ExpectedTable(int width, int height, int banner = 0)
    {
        Width = width;
        Height = height;
        pixelsPerUnit = height / 10.0;
        double worldWidth = 10.0 * width / height;
        // A wide window's card is a twelfth of its width with the gaps, a tall one's as wide as its columns allow.
        bool wide = width >= height;
        gap = wide ? 0.2 : 0.04;
        cardWidth = (worldWidth - 8 * gap) / (wide ? 12 : 7);
        cardHeight = cardWidth * 1.4;

        // No larger than seven columns with a gap beside each allow, nor than lets the longest column
        // there can be (six face-down cards and thirteen face up) end a gap above the bottom; the top
        // row lies a gap under the bar.
        double bar = TopMargin * Math.Min(1.0, (double)width / height);
        double steps = 6 * CLOSED_CARD_STEP + 12 * OPENED_CARD_STEP;
        double widest = (worldWidth - 8 * gap) / 7 * 1.4;
        double room = 10 - banner / pixelsPerUnit - bar - 0.1 - 0.1;
        double tallest = (room - steps) / 2.6;
        if (cardHeight > Math.Min(widest, tallest))
        {
            cardHeight = Math.Min(widest, tallest);
            cardWidth = cardHeight / 1.4;
        }

        double growth = wide ? 1 : Math.Clamp((room - 2.6 * cardHeight) / steps, 1, MaxStepGrowth);
        ClosedStep = CLOSED_CARD_STEP * growth;
        OpenedStep = OPENED_CARD_STEP * growth;
        BarHeight = bar * pixelsPerUnit;
        top = 5 - bar - 0.1;
    }

    /// <summary>The world step between the face-down cards of a column of this window.</summary>
    public double ClosedStep { get; }

    /// <summary>The world step between the face-up cards of a column of this window.</summary>
    public double OpenedStep { get; }

    /// <summary>The bar's height in pixels.</summary>
    public double BarHeight { get; }

    public int Width { get; }

    public int Height { get; }

    public double CardWidth => cardWidth * pixelsPerUnit;

    public double CardHeight => cardHeight * pixelsPerUnit;

    public double Gap => gap * pixelsPerUnit;

    /// <summary>How much of each face-down card shows above the next one in a column.</summary>
    public double Strip => ClosedStep * pixelsPerUnit;

    /// <summary>How much of each face-up card shows above the next one in a column.</summary>
    public double OpenStrip => OpenedStep * pixelsPerUnit;

    /// <summary>The banner's height in pixels, as the ads draw it along the bottom of a window this high.</summary>
    public static int BannerHeight(int height) => (int)Math.Clamp(Math.Round(height * 0.075, MidpointRounding.ToEven), 40, 96);

    /// <summary>Centre of place k of the row (0 stock, 3 to 6 foundations; columns 0 to 6).</summary>
    public double PlaceX(double k) => Width / 2.0 + (k - 3) * (cardWidth + gap) * pixelsPerUnit;

    public double TopRowY => ToWindowY(top - 0.5 * cardHeight);

    public double TopRowTopEdge => ToWindowY(top);

    public double TopRowBottomEdge => ToWindowY(top - cardHeight);

    public double ColumnTopEdge => ToWindowY(top - 2.1 * cardHeight + 0.5 * cardHeight);

    /// <summary>A height between the top row and the columns where only the table shows.</summary>
    public double GapY => ToWindowY(top - 1.3 * cardHeight);

    public override string ToString() => FormattableString.Invariant($"{Width}x{Height}: card {CardWidth:0.#}x{CardHeight:0.#} px");

    private double ToWindowY(double worldY) => Height / 2.0 - worldY * pixelsPerUnit;
}

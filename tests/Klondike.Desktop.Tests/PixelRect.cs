using System;

namespace Klondike.Desktop.Tests;

/// <summary>A rectangle of window pixels, origin at the top-left.</summary>
public readonly record struct PixelRect(double Left, double Top, double Width, double Height)
{
    /// <summary>One past the last column.</summary>
    public double Right => Left + Width;

    /// <summary>One past the last row.</summary>
    public double Bottom => Top + Height;

    /// <summary>The middle across.</summary>
    public double CenterX => Left + Width / 2;

    /// <summary>The middle down.</summary>
    public double CenterY => Top + Height / 2;

    /// <summary>The same centre, each side pulled in by the share of the size.</summary>
    public PixelRect Inset(double share) => new(Left + Width * share, Top + Height * share, Width * (1 - 2 * share), Height * (1 - 2 * share));

    public override string ToString() => FormattableString.Invariant($"({Left:0},{Top:0} {Width:0}x{Height:0})");
}

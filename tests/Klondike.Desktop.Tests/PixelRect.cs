using System;

namespace Klondike.Desktop.Tests;

/// <summary>A rectangle of window pixels, origin at the top-left.</summary>
public readonly record struct PixelRect(double Left, double Top, double Width, double Height)
{
    public double Right => Left + Width;

    public double Bottom => Top + Height;

    public double CenterX => Left + Width / 2;

    public double CenterY => Top + Height / 2;

    /// <summary>The same centre, each side pulled in by the share of the size.</summary>
    public PixelRect Inset(double share) => new(Left + Width * share, Top + Height * share, Width * (1 - 2 * share), Height * (1 - 2 * share));

    public override string ToString() => FormattableString.Invariant($"({Left:0},{Top:0} {Width:0}x{Height:0})");
}

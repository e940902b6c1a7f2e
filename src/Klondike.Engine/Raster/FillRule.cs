namespace Klondike.Engine.Raster;

/// <summary>Which points a filled path covers where its outlines overlap.</summary>
public enum FillRule
{
    /// <summary>Covered where the outlines wind around the point at all; overlapping shapes merge.</summary>
    NonZero,

    /// <summary>Covered where an odd number of outlines enclose the point; an inner outline cuts a hole.</summary>
    EvenOdd,
}

namespace Klondike.Engine.Raster;

/// <summary>One drawing step of a vector path.</summary>
internal enum PathVerb
{
    MoveTo,
    LineTo,
    QuadTo,
    CubicTo,
    Close,
}

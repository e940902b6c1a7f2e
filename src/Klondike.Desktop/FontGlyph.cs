namespace Klondike.Desktop;

/// <summary>One glyph's coverage (one byte a pixel, row by row) and its place on the line, in pixels.</summary>
public sealed record FontGlyph(int OffsetX, int OffsetY, int Advance, int Width, int Height, byte[] Coverage);

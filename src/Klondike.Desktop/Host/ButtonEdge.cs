using System.Numerics;

namespace Klondike.Desktop.Host;

/// <summary>A press or release of a mouse button as the window system delivered it; position in window pixels, top-left origin.</summary>
public readonly record struct ButtonEdge(bool Secondary, bool Down, Vector2 Position);

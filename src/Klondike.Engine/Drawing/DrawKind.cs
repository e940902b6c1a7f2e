namespace Klondike.Engine.Drawing;

public enum DrawKind
{
    /// <summary>A texture region, optionally nine-sliced.</summary>
    Sprite,

    /// <summary>A filled rectangle, optionally with rounded corners.</summary>
    Rect,

    /// <summary>A line of text laid out inside a rectangle.</summary>
    Text,
}

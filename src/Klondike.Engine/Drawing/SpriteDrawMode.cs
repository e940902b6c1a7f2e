namespace Klondike.Engine.Drawing;

public enum SpriteDrawMode
{
    /// <summary>The sprite at its own size times the object's scale.</summary>
    Simple,

    /// <summary>A frame drawn at a set size in local units, its border unstretched.</summary>
    Sliced,
}

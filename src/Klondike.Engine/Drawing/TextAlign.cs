namespace Klondike.Engine.Drawing;

public enum TextAlign
{
    Left,
    Center,
    Right,
}

namespace Klondike.Platform.Drawing;

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/*
 * Names a text line's horizontal placement; an unset value means Left.
 */
namespace Klondike.Platform;

public enum TextAlign
{
    Left,
    Center,
    Right,
}

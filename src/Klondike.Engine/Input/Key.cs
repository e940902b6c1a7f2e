namespace Klondike.Engine.Input;

/// <summary>The keys the game listens to.</summary>
public enum Key
{
    Escape,
    Space,
    Z,
    H,
    P,
    M,
    N,
    F2,
    F1,
    Left,
    Right,
    Up,
    Down,
    Tab,

    /// <summary>Return, or Enter on the keypad.</summary>
    Enter,
}

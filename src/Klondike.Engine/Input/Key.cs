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
}

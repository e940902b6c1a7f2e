namespace Klondike.Game;

public sealed partial class GameScene
{
    internal void Hint()
    {
    }
}

namespace Klondike.Game;

public sealed partial class GameScene
{
    /// <summary>The statistics kept across runs.</summary>
    public enum STATS
    {
        Runs = 0,
        Successful = 1,
        BestTime = 2,
        PlayedTime = 3,
    }
}

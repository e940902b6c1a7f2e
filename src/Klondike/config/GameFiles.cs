using Klondike.Engine.Hosting;

namespace Klondike.Config;

/// <summary>The game's files in its data folder that its host opens before the game is installed.</summary>
public static class GameFiles
{
    public const string LOG = "klondike.log";

    public const string PREFERENCES = "preferences.json";

    /// <summary>The names every host of this game keeps its log and preferences under.</summary>
    public static HostFileNames ForHost { get; } = new(LOG, PREFERENCES);
}

using System.Reflection;

namespace Klondike.Desktop.Host;

/// <summary>The game's version as the build stamped it, the same the packages carry.</summary>
public static class GameVersion
{
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";
}

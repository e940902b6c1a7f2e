namespace Klondike.Engine.Hosting;

/// <summary>What the game calls the host's log and preferences store in its data directory.</summary>
public sealed record HostFileNames(string Log, string Preferences)
{
    /// <summary>The names a headless host takes when the test or tool gives none.</summary>
    public static HostFileNames Headless { get; } = new("host.log", "host-preferences.json");
}

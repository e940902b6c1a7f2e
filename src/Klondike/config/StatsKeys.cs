using Klondike.Game.Model;

namespace Klondike.Config;

/// <summary>
/// The four statistics' preference keys of one rule set, and the name the statistics panel gives it.
/// The endless stock keeps the keys it always had; classic play counts draw one and draw three apart.
/// </summary>
public sealed record StatsKeys(string Name, string Runs, string Successful, string BestTime, string TotalTime)
{
    public static StatsKeys EndlessStock { get; } = new("Endless stock", PrefKeys.RUNS, PrefKeys.SUCCESSFUL, PrefKeys.BEST_TIME, PrefKeys.TOTAL_TIME);

    public static StatsKeys ClassicDrawOne { get; } = Classic("Classic, draw one", "Classic Draw 1 ");

    public static StatsKeys ClassicDrawThree { get; } = Classic("Classic, draw three", "Classic Draw 3 ");

    /// <summary>The keys of the rules and draw mode in force.</summary>
    public static StatsKeys For(RuleSet rules, bool threeCards) =>
        rules != RuleSet.Classic ? EndlessStock : threeCards ? ClassicDrawThree : ClassicDrawOne;

    private static StatsKeys Classic(string name, string prefix) =>
        new(name, prefix + PrefKeys.RUNS, prefix + PrefKeys.SUCCESSFUL, prefix + PrefKeys.BEST_TIME, prefix + PrefKeys.TOTAL_TIME);
}

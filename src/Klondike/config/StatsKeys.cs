using Klondike.Game.Model;

namespace Klondike.Config;

/// <summary>
/// The four statistics' preference keys of one rule set, and the name the statistics panel gives it.
/// The endless stock keeps the keys it always had; classic play counts draw one and draw three apart.
/// </summary>
public sealed record StatsKeys(string Name, string Runs, string Successful, string BestTime, string TotalTime)
{
    public static StatsKeys EndlessStock { get; } = new("Endless stock", PrefKeys.RUNS, PrefKeys.SUCCESSFUL, PrefKeys.BEST_TIME, PrefKeys.TOTAL_TIME);

    public static StatsKeys ClassicDrawOne { get; } = For(new ClassicRules(ClassicRules.UNLIMITED_PASSES), threeCards: false);

    public static StatsKeys ClassicDrawThree { get; } = For(new ClassicRules(ClassicRules.UNLIMITED_PASSES), threeCards: true);

    /// <summary>
    /// The keys of the rules and draw mode in force: the rule set's prefix before each of the endless
    /// stock's keys; classic play dealt only winnable deals counts apart again, with "Winnable " after it.
    /// </summary>
    public static StatsKeys For(IRuleSet rules, bool threeCards, bool winnableOnly = false)
    {
        (string name, string prefix) = rules.Statistics(threeCards);
        if (winnableOnly && rules.Kind == RuleSet.Classic)
        {
            name += ", winnable deals";
            prefix += WINNABLE_PREFIX;
        }

        return new(name, prefix + PrefKeys.RUNS, prefix + PrefKeys.SUCCESSFUL, prefix + PrefKeys.BEST_TIME, prefix + PrefKeys.TOTAL_TIME);
    }

    /// <summary>What winnable deals put after classic play's prefix: "Classic Draw 3 Winnable Runs".</summary>
    public const string WINNABLE_PREFIX = "Winnable ";
}

using System.Collections.Generic;
using Klondike.Game.Model;

namespace Klondike.Config;

/// <summary>
/// The four statistics' preference keys of one rule set, and the name the statistics panel gives it.
/// The endless stock keeps the keys it always had; classic play counts draw one and draw three apart.
/// </summary>
public sealed record StatsKeys(string Name, string Runs, string Successful, string BestTime, string TotalTime)
{
    /// <summary>Every set of statistics the game keeps, in the order the statistics panel goes through them.</summary>
    public static IReadOnlyList<StatsKeys> All { get; } = new[]
    {
        For(new EndlessStockRules(), false),
        For(new ClassicRules(ClassicRules.UNLIMITED_PASSES), false),
        For(new ClassicRules(ClassicRules.UNLIMITED_PASSES), true),
    };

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

using Klondike.Config;
using Klondike.Game.Model;
using Xunit;

namespace Klondike.Tests.Config;

/// <summary>The statistics' keys in the store outlive every version: they are written out here, not worked out.</summary>
public class StatsKeysTests
{
    [Theory]
    [InlineData(RuleSet.EndlessStock, true, "Endless stock", "")]
    [InlineData(RuleSet.EndlessStock, false, "Endless stock", "")]
    [InlineData(RuleSet.Classic, true, "Classic, draw three", "Classic Draw 3 ")]
    [InlineData(RuleSet.Classic, false, "Classic, draw one", "Classic Draw 1 ")]
    public void EachRuleSetAndDrawKeepsItsOwnKeysAndTheEndlessStockTheKeysItAlwaysHad(RuleSet rules, bool threeCards, string name, string prefix)
    {
        foreach (int passes in ClassicRules.PassChoices)
        {
            StatsKeys keys = StatsKeys.For(RuleSets.Choose((int)rules, passes), threeCards);

            Assert.Equal(new StatsKeys(name, prefix + "Runs", prefix + "Successful", prefix + "Best Time", prefix + "Total Time"), keys);
        }
    }
}

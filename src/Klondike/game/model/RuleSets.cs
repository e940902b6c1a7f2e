using System.Linq;

namespace Klondike.Game.Model;

/// <summary>The one place that chooses a rule set, from the values the menu stores.</summary>
public static class RuleSets
{
    /// <summary>The rules for the stored "Rules" and "Passes": anything else than the values the menu writes is the default.</summary>
    public static IRuleSet Choose(int rules, int passes)
    {
        if (rules != (int)RuleSet.Classic)
        {
            return new EndlessStockRules();
        }

        return new ClassicRules(ClassicRules.PassChoices.Contains(passes) ? passes : ClassicRules.UNLIMITED_PASSES);
    }

    /// <summary>The rules a saved game's part names, for a store that has lost its own choice; none when it names none the menu offers.</summary>
    public static IRuleSet? ForSaved(SavedRules? saved) =>
        saved != null && saved.Name == ClassicRules.NAME && ClassicRules.PassChoices.Contains(saved.Passes) ? new ClassicRules(saved.Passes) : null;
}

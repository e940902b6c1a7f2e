using System;
using Klondike.Engine.Storage;
using Klondike.Game.Model;

namespace Klondike.Config;

/// <summary>The keys of the preferences store.</summary>
public static class PrefKeys
{
    public const string COVER = "Cover";
    public const string THREE_CARDS = "ThreeCards";
    public const string SOUND = "Sound";
    public const string BACKGROUND = "Background";
    public const string RESTORE_GAME = "RestoreGame";
    public const string TIME = "Time";
    public const string RUNS = "Runs";
    public const string SUCCESSFUL = "Successful";
    public const string BEST_TIME = "Best Time";
    public const string TOTAL_TIME = "Total Time";
    public const string RULES = "Rules";
    public const string PASSES = "Passes";

    /// <summary>1 when classic play deals only deals the solver has shown can be won.</summary>
    public const string WINNABLE_ONLY = "WinnableOnly";
    public const string ADS_COUNTER = "AdsCounter";
    public const string UID = "UID";

    /// <summary>1 while a new deal is counted in "Runs" but not yet saved: a start then deals anew, without counting again, instead of restoring the game it replaced.</summary>
    public const string DEAL_COUNTED = "DealCounted";

    /// <summary>The number the game in progress was shuffled from, so its cards can be dealt again.</summary>
    public const string DEAL_SEED = "DealSeed";

    /// <summary>Which shuffle of "DealSeed" was dealt, when winnable deals only took another than the first: a restart deals it again.</summary>
    public const string DEAL_SHUFFLES = "DealShuffles";

    /// <summary>1 when the next deal is to deal the cards of "DealSeed" again: a restart, until the restarted deal is saved.</summary>
    public const string REPLAY_DEAL = "ReplayDeal";

    /// <summary>0 from a deal until the player's first move or turn of the stock, then 1: only then is there a game to lose.</summary>
    public const string GAME_TOUCHED = "GameTouched";

    /// <summary>1 (the default): ask before a new deal, a restart or a change of rules or draw throws away a game in progress; 0: never ask.</summary>
    public const string ASK_BEFORE_NEW_DEAL = "AskBeforeNewDeal";

    /// <summary>
    /// The values every key the game reads can hold: anything else in the file (a -1, a RestoreGame
    /// of 5, rules of 7, two passes, a negative clock or count, a UID that is no GUID) is not read,
    /// with one log line: its default is used, and the file keeps it until the setting changes.
    /// </summary>
    public static void DeclareRanges(Preferences prefs)
    {
        prefs.Expect(COVER, 0, 11);
        prefs.Expect(BACKGROUND, 0, 11);
        prefs.Expect(THREE_CARDS, 0, 1);
        prefs.Expect(WINNABLE_ONLY, 0, 1);
        prefs.Expect(SOUND, 0, 1);
        prefs.Expect(RESTORE_GAME, 0, 1);
        prefs.Expect(RULES, (int)RuleSet.EndlessStock, (int)RuleSet.Classic);
        prefs.Expect(PASSES, ClassicRules.PassChoices);
        prefs.Expect(ADS_COUNTER, 0, int.MaxValue);
        prefs.Expect(DEAL_COUNTED, 0, 1);
        prefs.Expect(REPLAY_DEAL, 0, 1);
        prefs.Expect(DEAL_SHUFFLES, 1, int.MaxValue);
        prefs.Expect(GAME_TOUCHED, 0, 1);
        prefs.Expect(ASK_BEFORE_NEW_DEAL, 0, 1);
        prefs.Expect(TIME, 0f, StoredStats.MAX_SECONDS);
        prefs.Expect(UID, uid => Guid.TryParseExact(uid, "D", out _), "a GUID");

        // Each rule set and draw keeps statistics of its own.
        foreach (IRuleSet rules in new IRuleSet[] { new EndlessStockRules(), new ClassicRules(ClassicRules.UNLIMITED_PASSES) })
        {
            foreach (bool threeCards in new[] { false, true })
            {
                StatsKeys keys = StatsKeys.For(rules, threeCards);
                prefs.Expect(keys.Runs, 0, int.MaxValue);
                prefs.Expect(keys.Successful, 0, int.MaxValue);
                prefs.Expect(keys.BestTime, 0f, StoredStats.MAX_SECONDS);
                prefs.Expect(keys.TotalTime, 0f, StoredStats.MAX_SECONDS);
            }
        }
    }
}

namespace Klondike.Game.Model;

/// <summary>
/// What a rule set decides beside the moves between piles, which <see cref="Rules"/> decides for both:
/// what the deal does with its aces, a tap on the stock, how deep undo goes, the hint, which tables at rest are legal, whether the game
/// may finish itself, and its part of the saved game.
/// </summary>
public interface IRuleSet
{
    /// <summary>The rule set as the preference "Rules" stores it.</summary>
    RuleSet Kind { get; }

    /// <summary>True when the deal sends the aces it turns up to the foundations and turns the cards they uncover.</summary>
    bool DealSendsAcesHome { get; }

    /// <summary>How many steps undo can take back, the latest first.</summary>
    int UndoDepth { get; }

    /// <summary>Makes what a tap on the stock makes, as the step it gives; false when the tap changes nothing.</summary>
    bool TapStock(CardTable table, int draw, int seed, out TableStep made);

    /// <summary>Makes what a saved table needs before it is played again, as the step it gives; false for nothing.</summary>
    bool ResumeSaved(CardTable table, int draw, int seed, out TableStep made);

    /// <summary>The hint on the table: a card's move, or a part of the stock to mark, or none.</summary>
    HintMove Hint(CardTable table, PlayingCard? skip);

    /// <summary>Why the table at rest, with its undo list, is not one these rules can reach; null when it is.</summary>
    string? RestFault(CardTable table);

    /// <summary>True when the table offers to finish itself.</summary>
    bool MayFinish(CardTable table);

    /// <summary>True when the stock is empty and can never be filled again.</summary>
    bool StockSpent(CardTable table);

    /// <summary>How many more times the waste may be turned back over, where the rules count them; none where they do not.</summary>
    int? RecyclesLeft(CardTable table);

    /// <summary>The rule set's own part of the saved game, or none.</summary>
    SavedRules? SavedPart(CardTable table);

    /// <summary>Why a saved game's part of the rules (none for a file without one) is not a game of these rules; null when it is.</summary>
    string? SavedFault(SavedRules? saved);

    /// <summary>The name the statistics panel gives the rules with the draw, and the prefix of their statistics' keys.</summary>
    (string Name, string KeyPrefix) Statistics(bool threeCards);
}

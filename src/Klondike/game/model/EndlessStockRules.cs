namespace Klondike.Game.Model;

/// <summary>
/// The endless stock: every tap puts the shown cards back under the stock, reshuffles all of it and
/// shows one or three new ones; undo takes back only the latest move, and a tap drops a move that
/// took the waste's top card, whose place the reshuffle does away with. No game finishes itself.
/// </summary>
public sealed class EndlessStockRules : IRuleSet
{
    public RuleSet Kind => RuleSet.EndlessStock;

    /// <summary>The endless stock's own deal: the aces it turns up go home at once.</summary>
    public bool DealSendsAcesHome => true;

    public int UndoDepth => 1;

    public bool TapStock(CardTable table, int draw, int seed, out TableStep made)
    {
        made = TableStep.Reshuffled(draw, seed);
        if (table.Count(Pile.Stock) == 0)
        {
            return false;
        }

        table.Apply(made);
        if (table.UndoCommands.Count > 0 && table.UndoCommands[^1].From == Pile.Stock)
        {
            table.ClearUndo();
        }

        return true;
    }

    /// <summary>A saved stock is turned face down and reshuffled at once, so its saved faces never matter.</summary>
    public bool ResumeSaved(CardTable table, int draw, int seed, out TableStep made)
    {
        for (int j = 0; j < table.Count(Pile.Stock); j++)
        {
            table.SetFace(Pile.Stock, j, false);
        }

        return TapStock(table, draw, seed, out made);
    }

    public HintMove Hint(CardTable table, PlayingCard? skip) => Rules.Hint(table, skip);

    /// <summary>The stock's faces are the reshuffle's, so the stock may show three whatever the draw.</summary>
    public string? RestFault(CardTable table) => Rules.RestFault(table, Rules.THREE_CARD_DRAW);

    public bool MayFinish(CardTable table) => false;

    public bool StockSpent(CardTable table) => false;

    public int? RecyclesLeft(CardTable table) => null;

    /// <summary>An endless game's file is written as it always was, with nothing of the rules.</summary>
    public SavedRules? SavedPart(CardTable table) => null;

    public string? SavedFault(SavedRules? saved) => saved != null ? "the file holds a classic game" : null;

    public (string Name, string KeyPrefix) Statistics(bool threeCards) => ("Endless stock", string.Empty);
}

using System.Collections.Generic;
using System.Numerics;
using Klondike.Config;
using Klondike.Game.Model;
using Klondike.Engine.Scenes;
using Klondike.Engine.Storage;
using Klondike.Saving;

namespace Klondike.Game;

public sealed partial class GameScene
{
    // The list of all cards is built from the stock, the columns, then the foundations, before it is sorted by draw order.
    private static readonly int[] buildOrder = { 0, 5, 6, 7, 8, 9, 10, 11, 1, 2, 3, 4 };

    // The classic history's lines already written, so a save writes only its last one anew.
    private readonly SavedHistory savedHistory = new();

    /// <summary>
    /// Hands the whole table, its rules' part and the clock to the saved game, and lifts a counted
    /// deal's mark behind it; the result tells when it has landed.
    /// </summary>
    internal FileWrite SaveGame()
    {
        FileWrite write = Storage.Save(Host, table, time, rules.SavedPart(table), savedHistory);
        DealSavedBehind(write);
        return write;
    }

    /// <summary>
    /// Rebuilds the table from the saved game, laid out for this screen. False, with one log line
    /// saying why and nothing built, when the file does not read whole, holds a table the game
    /// cannot reach, or holds a won one; the caller then deals a new game.
    /// </summary>
    internal bool RestoreGame()
    {
        // The file is read once and the whole table checked before a card is built, so a bad file never leaves a half-built table.
        List<TableCard>[] piles = Storage.LoadTable(Host, out string? fault, out SavedRules? saved, out float savedTime);

        // A rules choice the store has lost, or holds damaged, is the saved game's own: the saved game
        // says what they were, and no game in progress is lost to a broken key.
        bool choiceLost = !Prefs.HasKey(PrefKeys.RULES) || (rules.Kind == RuleSet.Classic && !Prefs.HasKey(PrefKeys.PASSES));
        if (fault == null && choiceLost && RuleSets.ForSaved(saved) is IRuleSet named)
        {
            rules = named;
        }

        fault ??= rules.SavedFault(saved);
        CardTable? restored = null;
        fault ??= CardTable.Fault(piles, saved?.Recycles ?? 0, out restored);
        if (restored != null && saved != null)
        {
            restored.SetUndo(saved.History);
        }

        fault ??= rules.RestFault(restored!);
        if (fault != null)
        {
            Log.Line("Saved game not restored, dealing a new game: " + fault);
            return false;
        }

        // A won game is over: it was counted once, and the next table is a new deal.
        if (Rules.IsWon(restored!))
        {
            Log.Line("Saved game is won, dealing a new game");
            return false;
        }

        // The clock is saved twice, in the store and in the file: a store that lost it still has the file's.
        time = Prefs.HasKey(PrefKeys.TIME) ? StoredStats.Seconds(Prefs, PrefKeys.TIME) : savedTime;
        restored!.CopyTo(table);
        bool resumed = rules.ResumeSaved(table, DrawCount, Host.Ticks.Milliseconds, out _);

        // Every card is built where its pile and index lay it; a stock the rules have just reshuffled
        // is built face down and shows its new cards as a turn-over does.
        SceneObject cardsRoot = Host.Scene.Create("Cards");
        foreach (int p in buildOrder)
        {
            Pile pile = Pile.FromNumber(p);
            for (int k = 0; k < table.Count(pile); k++)
            {
                TableCard card = table[pile, k];
                bool shown = resumed && pile == Pile.Stock;
                (Vector3 place, int order) = shown ? (layout.StockPlace(k), k) : RestingPlace(pile, k);
                allCards.Add(BuildCard(cardsRoot, card.Value, FaceSprite(card.Value), place, order, card.FaceUp && !shown));
            }
        }

        allCards.Sort((a, b) => b.Renderer!.SortingOrder.CompareTo(a.Renderer!.SortingOrder));
        if (resumed)
        {
            // Held as the running turn-over, so a stock tap or a waste pickup waits for it like for a tap's.
            turnOver = StartTask(DeckCardsShow(new List<Card>()));
        }

        return true;
    }

    /// <summary>
    /// Lays out a table given whole, as a test or a tool sets up a position: every card at rest where
    /// its pile and index lay it and with its face, the undo list as the table brings it, the draw
    /// given, nothing in the hand and no hint shown. A card the table leaves out lies face down at the
    /// place given, out of every pile.
    /// </summary>
    internal void LayTable(CardTable position, bool threeCards, Vector3 aside)
    {
        threecards = threeCards;
        foreach (Card card in allCards)
        {
            if (!position.TryFind(card.Value, out _, out _))
            {
                RestAt(card, aside, 0, faceUp: false);
            }
        }

        position.CopyTo(table);
        LayAllAtRest();
        ShowStockPlace();
        selectedCards = null;
        heldByKeys = false;
        lastHintedCard = null;
        lastClickTime = 0f;
        hint1.SetActive(false);
        hint2.SetActive(false);
        shadow.SetActive(false);
    }
}

using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Numerics;
using Klondike.Config;
using Klondike.Game.Model;
using Klondike.Engine.Drawing;
using Klondike.Engine.Scenes;
using Klondike.Engine.Storage;
using Klondike.Saving;

namespace Klondike.Game;

public sealed partial class GameScene
{
    /// <summary>
    /// Hands the whole table and the clock to the saved game, with a classic game's passes and
    /// history, and lifts a counted deal's mark behind it; the result tells when it has landed.
    /// </summary>
    internal FileWrite SaveGame()
    {
        FileWrite write = Storage.Save(Host, deck, stacks, slots, time, Classic ? ClassicSaved : null);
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
        List<TableCard>[] piles = Storage.LoadTable(Host, out string? fault, out ClassicState? classic);
        var saved = new TableView(piles[0], piles[1..5], piles[5..]);
        fault ??= RestoreFault(saved, classic);
        if (fault != null)
        {
            Log.Line("Saved game not restored, dealing a new game: " + fault);
            return false;
        }

        // A won game is over: it was counted once, and the next table is a new deal.
        if (Rules.IsWon(saved))
        {
            Log.Line("Saved game is won, dealing a new game");
            return false;
        }

        waitStartTime = 0f;
        time = StoredStats.Seconds(Prefs, PrefKeys.TIME);

        cardsRoot = Host.Scene.Create("Cards");

        // Every card is drawn by its place in its pile, as the deal lays them: the stock and the columns
        // from 0 at the bottom card, the foundations from 1.
        List<TableCard> savedDeck = piles[0];
        for (int k = 0; k < savedDeck.Count; k++)
        {
            // The endless stock is reshuffled at once, so its saved faces do not matter; classic play keeps them.
            deck.Add(BuildCard(savedDeck[k].Value, Classic && savedDeck[k].FaceUp, deckContainer.Position + StockStep * k, k));
        }

        allCards.AddRange(deck);
        if (classic != null)
        {
            recycles = classic.Recycles;
            history.AddRange(classic.History);
            LayDeck(0f);
        }
        else if (deck.Count > 0)
        {
            // Held as the running turn-over, so a stock tap or a waste pickup waits for it like for a tap's.
            turnOver = StartTask(DeckCardsShow());
        }

        for (int i = 0; i < slots.Count; i++)
        {
            List<TableCard> column = piles[5 + i];
            float y = 0f;
            for (int k = 0; k < column.Count; k++)
            {
                TableCard card = column[k];
                slots[i].Add(BuildCard(card.Value, card.FaceUp, slotsContainers[i].Position + new Vector3(0f, y, 0f), k));
                y += card.FaceUp ? openedCardsOffsetY : closedCardsOffsetY;
            }

            allCards.AddRange(slots[i]);
        }

        for (int i = 0; i < stacks.Count; i++)
        {
            List<TableCard> foundation = piles[1 + i];
            for (int k = 0; k < foundation.Count; k++)
            {
                stacks[i].Add(BuildCard(foundation[k].Value, true, stacksContainers[i].Position, k + 1));
            }

            allCards.AddRange(stacks[i]);
        }

        allCards.Sort((a, b) => b.Renderer!.SortingOrder.CompareTo(a.Renderer!.SortingOrder));
        return true;
    }

    /// <summary>Why the saved table cannot be this table's game: one of the other rules, or one its rules cannot reach.</summary>
    private string? RestoreFault(TableView saved, ClassicState? classic)
    {
        // A store that had to start empty has lost the rules too: the saved classic game says what they were.
        if (classic != null && !Prefs.HasKey(PrefKeys.RULES) && ClassicRules.PassChoices.Contains(classic.Passes))
        {
            rules = RuleSet.Classic;
            passes = classic.Passes;
        }

        if (!Classic)
        {
            // The endless stock is turned face down and reshuffled at once, so a draw mode changed since the save costs no game.
            return classic != null ? "the file holds a classic game" : Rules.RestFault(saved, Rules.THREE_CARD_DRAW);
        }

        if (classic == null)
        {
            return "the file holds an endless stock's game";
        }

        if (classic.Passes != passes)
        {
            return "the file's game allows " + classic.Passes.ToString(CultureInfo.InvariantCulture) + " passes, not " + passes.ToString(CultureInfo.InvariantCulture);
        }

        return ClassicRules.RestFault(saved, classic.Recycles, classic.Passes) ?? ClassicRules.HistoryFault(saved, classic.History, classic.Recycles);
    }

    /// <summary>Makes the card's scene object at a position with a draw order, its face found from its value and the current back.</summary>
    private Card BuildCard(PlayingCard value, bool faceUp, Vector3 position, int sortingOrder)
    {
        SceneObject cardObject = Host.Scene.Instantiate(cardPrefab, position);
        cardObject.Name = Art.CardArt.FaceName(value);
        cardObject.LocalScale = cardScale;
        cardObject.SetParent(cardsRoot);

        SpriteRenderer renderer = cardObject.GetRequiredComponent<SpriteRenderer>();
        renderer.SortingOrder = sortingOrder;
        Vector3 drawn = renderer.Bounds.Size;
        cardObject.GetRequiredComponent<BoxCollider2D>().Size = new Vector2(drawn.X / cardScale.X, drawn.Y / cardScale.X);

        var card = new Card(value, cardObject, FaceSprite(value), cardCover)
        {
            normalPosition = position,
            normalSortingOrder = sortingOrder,
        };
        if (faceUp)
        {
            card.Open();
        }

        return card;
    }
}

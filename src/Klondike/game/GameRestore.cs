using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Numerics;
using Klondike.Config;
using Klondike.Platform.Drawing;
using Klondike.Platform.Scenes;
using Klondike.Saving;

namespace Klondike.Game;

public sealed partial class GameScene
{
    /// <summary>Hands the whole table and the clock to the saved game.</summary>
    internal void SaveGame()
    {
        if (Storage.Save(Host, deck, stacks, slots, time))
        {
            DealSaved();
        }
    }

    /// <summary>
    /// Rebuilds the table from the saved game, laid out for this screen. False, with one log line
    /// saying why and nothing built, when the file does not hold the whole 52-card table or holds a
    /// won one; the caller then deals a new game.
    /// </summary>
    internal bool RestoreGame()
    {
        // Every pile is read and checked before a card is built, so a bad file never leaves a half-built table.
        var piles = new List<Card>[Storage.PILE_NAMES.Count];
        for (int k = 0; k < piles.Length; k++)
        {
            piles[k] = Storage.Load(Host, Storage.PILE_NAMES[k], out string? fault);
            if (fault != null)
            {
                Log.Line("Saved game not restored, dealing a new game: " + fault);
                return false;
            }
        }

        string? notWhole = WholeTableFault(piles);
        if (notWhole != null)
        {
            Log.Line("Saved game not restored, dealing a new game: " + notWhole);
            return false;
        }

        // A won game is over: it was counted once, and the next table is a new deal.
        if (piles.Skip(1).Take(4).All(p => p.Count >= SuitSize))
        {
            Log.Line("Saved game is won, dealing a new game");
            return false;
        }

        waitStartTime = 0f;
        time = StoredStats.Seconds(Prefs, PrefKeys.TIME);

        cardsRoot = Host.Scene.Create("Cards");

        List<Card> savedDeck = piles[0];
        for (int k = 0; k < savedDeck.Count; k++)
        {
            Card card = savedDeck[k];
            BuildCard(card, deckContainer.Position + StockStep * k);

            // The stock is reshuffled at once, so its saved faces do not matter.
            card.Close();
        }

        deck.AddRange(savedDeck);
        allCards.AddRange(deck);
        if (deck.Count > 0)
        {
            // Held as the running turn-over, so a stock tap or a waste pickup waits for it like for a tap's.
            turnOver = StartTask(DeckCardsShow());
        }

        for (int i = 0; i < slots.Count; i++)
        {
            List<Card> column = piles[5 + i];
            float y = 0f;
            foreach (Card card in column)
            {
                BuildCard(card, slotsContainers[i].Position + new Vector3(0f, y, 0f));
                Face(card);
                y += card.isOpen ? openedCardsOffsetY : closedCardsOffsetY;
            }

            slots[i].AddRange(column);
            allCards.AddRange(slots[i]);
        }

        for (int i = 0; i < stacks.Count; i++)
        {
            foreach (Card card in piles[1 + i])
            {
                BuildCard(card, stacksContainers[i].Position);
                Face(card);
            }

            stacks[i].AddRange(piles[1 + i]);
            allCards.AddRange(stacks[i]);
        }

        allCards.Sort((a, b) => b.Renderer!.SortingOrder.CompareTo(a.Renderer!.SortingOrder));
        return true;
    }

    /// <summary>Why the saved piles are not the 52 distinct cards of the sheet, or null when they are.</summary>
    private string? WholeTableFault(List<Card>[] piles)
    {
        var faces = new HashSet<string>();
        foreach (Sprite sprite in cardsSpriteSheet)
        {
            faces.Add(sprite.Name);
        }

        var seen = new HashSet<string>();
        int count = 0;
        for (int k = 0; k < piles.Length; k++)
        {
            for (int c = 0; c < piles[k].Count; c++)
            {
                Card card = piles[k][c];
                string where = "card " + c.ToString(CultureInfo.InvariantCulture) + " of \"" + Storage.PILE_NAMES[k] + "\"";
                if (!faces.Contains(card.normalSpriteName))
                {
                    return where + " names no face of the card sheet";
                }

                if (!seen.Add(card.normalSpriteName))
                {
                    return where + " is " + card.normalSpriteName + " a second time";
                }

                if (ParseFaceName(card.normalSpriteName) != (card.suit, card.number, card.color))
                {
                    return where + " is " + card.normalSpriteName + " but is saved with another suit, number or colour";
                }

                count++;
            }
        }

        if (count != FaceCount)
        {
            return "it holds " + count.ToString(CultureInfo.InvariantCulture) + " cards, not " + FaceCount.ToString(CultureInfo.InvariantCulture);
        }

        return null;
    }

    /// <summary>Gives a loaded card its face, its scene object at a position, its saved draw order and the current back.</summary>
    private void BuildCard(Card card, Vector3 position)
    {
        card.spriteOpened = cardsSpriteSheet.Find(s => s.Name == card.normalSpriteName);

        SceneObject cardObject = Host.Scene.Instantiate(cardPrefab, position);
        cardObject.Name = card.normalSpriteName;
        cardObject.LocalScale = cardScale;
        cardObject.SetParent(cardsRoot);

        SpriteRenderer renderer = cardObject.GetRequiredComponent<SpriteRenderer>();
        renderer.SortingOrder = card.normalSortingOrder;
        Vector3 drawn = renderer.Bounds.Size;
        cardObject.GetRequiredComponent<BoxCollider2D>().Size = new Vector2(drawn.X / cardScale.X, drawn.Y / cardScale.X);

        card.prefab = cardObject;
        card.normalPosition = position;
        card.spriteClosed = cardCover;
    }

    private static void Face(Card card)
    {
        if (card.isOpen)
        {
            card.Open();
        }
        else
        {
            card.Close();
        }
    }
}

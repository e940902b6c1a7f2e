using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Klondike.Config;
using Klondike.Platform;
using Klondike.Saving;

namespace Klondike.Game;

public sealed partial class GameScene
{
    internal const float DealStartDelay = 0.5f;
    internal const float DealFlightPerUnit = 0.05f;
    internal const float AceSpeed = 14f;
    internal const int CardsDealt = 28;
    internal static readonly Vector3 StockStep = new(-0.002f, 0.002f, 0f);

    /// <summary>The deal of this table, if it dealt one.</summary>
    private FrameTask? deal;

    /// <summary>Turn passes started and not yet ended; each ends with a save.</summary>
    private int turnPasses;

    /// <summary>True until the deal and its turn passes are done; the cards are not the player's meanwhile.</summary>
    internal bool DealRunning => deal != null && !deal.IsDone;

    /// <summary>True while a turn pass is still to turn up cards and save.</summary>
    internal bool TurnPassPending => turnPasses > 0;

    /// <summary>Makes the 52 cards and deals them, or hands over to the saved game.</summary>
    internal void CreateCards()
    {
        // A saved table that cannot be restored whole is replaced by a new deal rather than shown broken.
        if (Prefs.GetInt(PrefKeys.RestoreGame, 0) == 1 && RestoreGame())
        {
            return;
        }

        Prefs.SetInt(PrefKeys.RestoreGame, 1);
        Prefs.Save();

        // A game is a deal: a restore, a reload for a new layout or a restart never counts one.
        SaveStats((int)STATS.Runs, 0f);

        // The whole deck is checked before any card is made: a broken sheet never deals a partial deck.
        var faces = new (int Suit, int Number, int Color)[cardsSpriteSheet.Count];
        for (int i = 0; i < cardsSpriteSheet.Count; i++)
        {
            faces[i] = ParseFaceName(cardsSpriteSheet[i].Name)
                ?? throw new BrokenCardArtException($"Card art is broken: face sprite \"{cardsSpriteSheet[i].Name}\" is not six characters and a number from 0 to 51");
        }

        Shuffle(cardsSpriteSheet);

        cardsRoot = Host.Scene.Create("Cards");
        for (int i = 0; i < cardsSpriteSheet.Count; i++)
        {
            Sprite sprite = cardsSpriteSheet[i];
            SceneObject cardObject = Host.Scene.Instantiate(cardPrefab, deckContainer.Position + StockStep * i);
            cardObject.Name = sprite.Name;
            cardObject.LocalScale = cardScale;
            cardObject.SetParent(cardsRoot);
            SpriteRenderer renderer = cardObject.GetRequiredComponent<SpriteRenderer>();
            renderer.SortingOrder = i;
            Vector3 drawn = renderer.Bounds.Size;
            cardObject.GetRequiredComponent<BoxCollider2D>().Size = new Vector2(drawn.X / cardScale.X, drawn.Y / cardScale.X);

            (int suit, int number, int color) = ParseFaceName(sprite.Name)!.Value;
            Log.Line("color: " + color.ToString(CultureInfo.InvariantCulture));

            var card = new Card(suit, number, color, cardObject, sprite, cardCover) { normalSpriteName = sprite.Name };
            deck.Add(card);
            allCards.Add(card);
        }

        deal = StartTask(LayOutCards(allCards));
    }

    /// <summary>Suit, rank and colour from a face name: six characters, then 0 to 51 in suit blocks of 13.</summary>
    internal static (int Suit, int Number, int Color)? ParseFaceName(string name)
    {
        if (name.Length <= 6
            || !int.TryParse(name.AsSpan(6), NumberStyles.None, CultureInfo.InvariantCulture, out int n)
            || n < 0 || n > 51)
        {
            return null;
        }

        return (n / 13) switch
        {
            0 => ((int)SUITS.Clubs, n, (int)COLORS.Black),
            1 => ((int)SUITS.Spades, n - 13, (int)COLORS.Black),
            2 => ((int)SUITS.Diamonds, n - 26, (int)COLORS.Red),
            _ => ((int)SUITS.Hearts, n - 39, (int)COLORS.Red),
        };
    }

    /// <summary>Fisher–Yates from the end, with a generator seeded afresh from the tick count.</summary>
    internal void Shuffle<T>(List<T> list)
    {
        var random = new Random(Host.Ticks.Milliseconds);
        int n = list.Count;
        while (n > 1)
        {
            int k = random.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    /// <summary>Deals the seven columns from the end of the cards, then turns the tops and sends the aces up.</summary>
    internal IEnumerator<Wait?> LayOutCards(List<Card> cards)
    {
        // Input opens before the deal ends, and a press re-sorts the list of all cards: deal from a copy.
        cards = new List<Card>(cards);
        yield return Wait.Seconds(DealStartDelay);

        int c = cards.Count - 1;
        while (c > cards.Count - (CardsDealt + 1))
        {
            for (int i = slotsContainers.Length - 1; i >= 0; i--)
            {
                List<Card> column = slots[i];
                if (column.Count == i + 1)
                {
                    continue;
                }

                Card card = cards[c];
                c--;
                Vector3 target = slotsContainers[i].Position + new Vector3(0f, closedCardsOffsetY * column.Count, 0f);
                float d = Vector3.Distance(card.prefab!.Position, target) * DealFlightPerUnit;
                StartTask(MoveTo(card.prefab, target, d, column.Count));
                GetCurrentList(card)?.Remove(card);
                column.Add(card);
                yield return Wait.Seconds(d);
            }
        }

        yield return Wait.For(StartTask(OpenCards(0f)));

        float lastFlight = 0f;
        foreach (Card card in cards.ToArray())
        {
            if (card.number != 0 || !card.isOpen)
            {
                continue;
            }

            List<Card>? foundation = stacks.Find(s => s.Count == 0);
            if (foundation == null)
            {
                break;
            }

            GetCurrentList(card)?.Remove(card);
            foundation.Add(card);
            card.Renderer!.SortingOrder = LiftedSortingOrder;
            Vector3 target = stacksContainers[stacks.IndexOf(foundation)].Position;
            float d = Vector3.Distance(card.prefab!.Position, target) / AceSpeed;
            lastFlight = d;
            StartTask(RotateTo(card.prefab, 360f, d));
            GlideToRest(card, target, d, foundation.Count);
            yield return Wait.For(card.corotine!);
        }

        yield return Wait.For(StartTask(OpenCards(lastFlight)));
    }

    /// <summary>Turns up the face-down top card of every column, one after another, then saves the game.</summary>
    internal IEnumerator<Wait?> OpenCards(float delay)
    {
        turnPasses++;
        try
        {
            yield return Wait.Seconds(delay);
            foreach (List<Card> column in slots)
            {
                if (column.Count == 0)
                {
                    continue;
                }

                Card top = column[^1];
                if (!top.isOpen)
                {
                    yield return Wait.For(StartTask(Turn(top, OpenHalfTurn, opening: true)));
                }
            }

            yield return Wait.Seconds(0.01f);
            Storage.Save(Host, deck, stacks, slots, time);
        }
        finally
        {
            turnPasses--;
        }
    }
}

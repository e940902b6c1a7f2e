using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Numerics;
using Klondike.Config;
using Klondike.Game.Art;
using Klondike.Game.Model;
using Klondike.Engine.Drawing;
using Klondike.Engine.Scenes;
using Klondike.Engine.Storage;
using Klondike.Engine.Tasks;
using Klondike.Saving;

namespace Klondike.Game;

public sealed partial class GameScene
{
    internal const float DealStartDelay = 0.5f;
    internal const float DealFlightPerUnit = 0.05f;
    internal const float AceSpeed = 14f;
    internal const int CardsDealt = 28;
    internal static readonly Vector3 StockStep = new(-0.002f, 0.002f, 0f);

    /// <summary>The turn passes the moves have started; each ends with a save.</summary>
    private readonly List<FrameTask> turnPasses = new();

    /// <summary>The deal of this table, if it dealt one, and the turn pass it waits for.</summary>
    private FrameTask? deal;
    private FrameTask? dealPass;

    /// <summary>The deal's glides and spins, cut short with it when the deal is laid out at once.</summary>
    private readonly List<FrameTask> dealMotions = new();

    /// <summary>The cards in the order the deal met them: the new stock from its bottom card up.</summary>
    private List<Card> dealOrder = new();

    /// <summary>True until the deal and its turn passes are done; the cards are not the player's meanwhile.</summary>
    internal bool DealRunning => deal != null && !deal.IsDone;

    /// <summary>True while a move's turn pass is still to turn up cards and save.</summary>
    internal bool TurnPassPending
    {
        get
        {
            turnPasses.RemoveAll(t => t.IsDone);
            return turnPasses.Count > 0;
        }
    }

    /// <summary>Makes the 52 cards and deals them, or hands over to the saved game.</summary>
    internal void CreateCards()
    {
        // A saved table that cannot be restored whole is replaced by a new deal rather than shown broken.
        if (WantsRestore() && RestoreGame())
        {
            return;
        }

        // A game is a deal: a restore, a reload for a new layout or a restart never counts one. The count
        // and a mark that this deal is not yet saved go in one write of the store; until the deal's first
        // save lifts the mark (DealSaved), a start deals anew without counting again rather than restore
        // the game this deal replaced. So a kill at any moment leaves the old game with the old count,
        // or a new deal counted once.
        bool counted = Prefs.GetInt(PrefKeys.DEAL_COUNTED, 0) == 1;
        Prefs.SetInt(PrefKeys.RESTORE_GAME, 1);
        Prefs.SetInt(PrefKeys.DEAL_COUNTED, 1);

        // The deal holds the cards back itself, and the clock starts once it is done: no delay after it.
        waitStartTime = 0f;
        if (counted)
        {
            Prefs.Save();
        }
        else
        {
            SaveStats((int)STATS.Runs, 0f);
        }

        services.Ads?.NoteNewDeal();

        // Every card's face is found before any card is made: a broken sheet never deals a partial deck.
        var faces = new Sprite[PlayingCard.COUNT];
        var deckOrder = new List<PlayingCard>(PlayingCard.All);
        foreach (PlayingCard value in deckOrder)
        {
            faces[value.FaceIndex] = FaceSprite(value)
                ?? throw new BrokenCardArtException($"Card art is broken: there is no face sprite \"{CardArt.FaceName(value)}\"");
        }

        Shuffle(deckOrder);

        cardsRoot = Host.Scene.Create("Cards");
        for (int i = 0; i < deckOrder.Count; i++)
        {
            PlayingCard value = deckOrder[i];
            SceneObject cardObject = Host.Scene.Instantiate(cardPrefab, deckContainer.Position + StockStep * i);
            cardObject.Name = CardArt.FaceName(value);
            cardObject.LocalScale = cardScale;
            cardObject.SetParent(cardsRoot);
            SpriteRenderer renderer = cardObject.GetRequiredComponent<SpriteRenderer>();
            renderer.SortingOrder = i;
            Vector3 drawn = renderer.Bounds.Size;
            cardObject.GetRequiredComponent<BoxCollider2D>().Size = new Vector2(drawn.X / cardScale.X, drawn.Y / cardScale.X);

            Log.Line("color: " + ((int)value.Color).ToString(CultureInfo.InvariantCulture));

            var card = new Card(value, cardObject, faces[value.FaceIndex], cardCover);
            deck.Add(card);
            allCards.Add(card);
        }

        deal = StartTask(LayOutCards(allCards));
    }

    /// <summary>
    /// "RestoreGame" 1 asks for the saved game, unless a counted deal has not saved yet; with the flag lost (a store that had to start empty),
    /// a saved game that is there is restored too, so a broken preferences file never costs the game.
    /// </summary>
    private bool WantsRestore()
    {
        // The file still holds the game a counted deal replaced before it could save.
        if (Prefs.GetInt(PrefKeys.DEAL_COUNTED, 0) == 1)
        {
            return false;
        }

        if (Prefs.HasKey(PrefKeys.RESTORE_GAME))
        {
            return Prefs.GetInt(PrefKeys.RESTORE_GAME, 0) == 1;
        }

        return File.Exists(Storage.PathOf(Host));
    }

    /// <summary>The sheet's face sprite of the card, found by the card's face name; none when the sheet lacks it.</summary>
    internal Sprite? FaceSprite(PlayingCard card)
    {
        string name = CardArt.FaceName(card);
        return cardsSpriteSheet.Find(s => s.Name == name);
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
        dealOrder = new List<Card>(cards);
        yield return Wait.Seconds(DealStartDelay);

        // Nothing else takes cards from the stock while the deal runs, so its top card is the next to deal.
        for (int i = NextColumnToDeal(); i >= 0; i = NextColumnToDeal())
        {
            Card card = deck[^1];
            List<Card> column = slots[i];
            Vector3 target = slotsContainers[i].Position + new Vector3(0f, closedCardsOffsetY * column.Count, 0f);
            float d = Vector3.Distance(card.prefab!.Position, target) * DealFlightPerUnit;
            dealMotions.Add(StartTask(MoveTo(card.prefab, target, d, column.Count)));
            deck.RemoveAt(deck.Count - 1);
            column.Add(card);
            yield return Wait.Seconds(d);
        }

        dealPass = StartTask(OpenCards(0f));
        yield return Wait.For(dealPass);

        float lastFlight = 0f;
        for (Card? card = NextAceUp(); card != null; card = NextAceUp())
        {
            List<Card> foundation = SendUp(card);
            card.Renderer!.SortingOrder = LiftedSortingOrder;
            Vector3 target = stacksContainers[stacks.IndexOf(foundation)].Position;
            float d = Vector3.Distance(card.prefab!.Position, target) / AceSpeed;
            lastFlight = d;
            dealMotions.Add(StartTask(RotateTo(card.prefab, 360f, d)));
            GlideToRest(card, target, d, foundation.Count);
            yield return Wait.For(card.corotine!);
        }

        dealPass = StartTask(OpenCards(lastFlight));
        yield return Wait.For(dealPass);

        // The table is playable: the clock starts in the very next frame, which a still window must not wait for.
        Host.WakeAt(Host.Time);
    }

    /// <summary>
    /// Ends the running deal at once as it would have ended: every column dealt, the tops turned up,
    /// the aces among them sent up and the cards they uncover turned, each card at its resting place
    /// and order. A new layout takes the table so, rather than wait for the deal's motions.
    /// </summary>
    private void FinishDealAtOnce()
    {
        deal?.Stop();
        dealPass?.Stop();
        foreach (FrameTask motion in dealMotions)
        {
            motion.Stop();
        }

        dealMotions.Clear();
        for (int i = NextColumnToDeal(); i >= 0; i = NextColumnToDeal())
        {
            slots[i].Add(deck[^1]);
            deck.RemoveAt(deck.Count - 1);
        }

        OpenTopsAtOnce();
        for (Card? ace = NextAceUp(); ace != null; ace = NextAceUp())
        {
            SendUp(ace);
        }

        OpenTopsAtOnce();
        for (int j = 0; j < deck.Count; j++)
        {
            RestAt(deck[j], deckContainer.Position + StockStep * j, j);
        }

        for (int i = 0; i < stacks.Count; i++)
        {
            for (int k = 0; k < stacks[i].Count; k++)
            {
                RestAt(stacks[i][k], stacksContainers[i].Position, k + 1);
            }
        }

        for (int i = 0; i < slots.Count; i++)
        {
            Vector3 place = slotsContainers[i].Position;
            for (int k = 0; k < slots[i].Count; k++)
            {
                RestAt(slots[i][k], place, k);
                place.Y += slots[i][k].isOpen ? openedCardsOffsetY : closedCardsOffsetY;
            }
        }
    }

    /// <summary>The player's click or key during the deal: the table as the deal would leave it, at once, and saved as its turn passes would.</summary>
    internal void SkipDeal()
    {
        FinishDealAtOnce();
        SaveGame();
        Host.WakeAt(Host.Time);
    }

    /// <summary>
    /// The column the deal's next card goes to, or -1 once the 28 are dealt. Each sweep deals one card
    /// to every column that holds fewer than its number plus one, from the last column to the first.
    /// </summary>
    private int NextColumnToDeal()
    {
        // Once all are dealt, a column short of its count is one whose ace has gone up.
        if (allCards.Count - deck.Count >= CardsDealt)
        {
            return -1;
        }

        int next = -1;
        for (int i = slots.Count - 1; i >= 0; i--)
        {
            int count = slots[i].Count;
            if (count < i + 1 && (next < 0 || count < slots[next].Count))
            {
                next = i;
            }
        }

        return next;
    }

    /// <summary>The first card in the deal's order that is an ace lying face up in a column: the next the deal sends up.</summary>
    private Card? NextAceUp()
    {
        foreach (Card card in dealOrder)
        {
            if (card.number == PlayingCard.ACE && card.RestsOpen && GetSlot(card) != null)
            {
                return card;
            }
        }

        return null;
    }

    /// <summary>Moves the ace from its column onto the first empty foundation, which it returns.</summary>
    private List<Card> SendUp(Card ace)
    {
        List<Card> foundation = stacks.Find(s => s.Count == 0)!;
        GetCurrentList(ace)?.Remove(ace);
        foundation.Add(ace);
        return foundation;
    }

    private void OpenTopsAtOnce()
    {
        foreach (List<Card> column in slots)
        {
            if (column.Count > 0 && !column[^1].RestsOpen)
            {
                column[^1].Open();
            }
        }
    }

    // A turn or glide of the deal still under way is cut short: the card takes its end at once.
    private void RestAt(Card card, Vector3 place, int sortingOrder)
    {
        StopGlide(card);
        bool open = card.RestsOpen;
        card.turn = null;
        if (open)
        {
            card.Open();
        }

        card.prefab!.LocalScale = cardScale;
        card.prefab.Position = place;
        card.prefab.Rotation = 0f;
        card.Renderer!.SortingOrder = sortingOrder;
        card.normalPosition = place;
        card.normalSortingOrder = sortingOrder;
    }

    /// <summary>Turns up the face-down top card of every column, one after another, then saves the game.</summary>
    internal IEnumerator<Wait?> OpenCards(float delay)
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
        SaveGame();
    }

    /// <summary>
    /// Lifts a counted deal's mark behind this save of its table. The data folder's writer puts its
    /// snapshots down in the order they were handed to it, so the store without the mark lands only
    /// after the table it points to; a kill in between leaves the mark, and a new deal counted once.
    /// </summary>
    internal void DealSavedBehind(FileWrite write)
    {
        if (write.IsDone && !write.Landed)
        {
            return;
        }

        DealSaved();
    }

    /// <summary>
    /// Once a counted deal's table is on its way to the file, the mark goes: the next start may
    /// restore it. Called after the table's save, never before, so a kill before the file is written
    /// never brings back the game the deal replaced.
    /// </summary>
    internal void DealSaved()
    {
        if (Prefs.HasKey(PrefKeys.DEAL_COUNTED))
        {
            Prefs.DeleteKey(PrefKeys.DEAL_COUNTED);
            Prefs.Save();
        }
    }

    /// <summary>Starts a move's turn pass, which the table keeps until it has saved.</summary>
    internal void StartTurnPass(float delay) => turnPasses.Add(StartTask(OpenCards(delay)));
}

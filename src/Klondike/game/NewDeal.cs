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


    /// <summary>The turn passes the moves have started; each ends with a save.</summary>
    private readonly List<FrameTask> turnPasses = new();

    /// <summary>The deal of this table, if it dealt one, and the turn pass it waits for.</summary>
    private FrameTask? deal;
    private FrameTask? dealPass;

    /// <summary>The deal's glides and spins, cut short with it when the deal is laid out at once.</summary>
    private readonly List<FrameTask> dealMotions = new();

    /// <summary>The cards in the order the deal met them: the new stock from its bottom card up.</summary>
    private readonly List<PlayingCard> dealOrder = new();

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

        // A restart deals the cards of the last shuffle again; any other deal shuffles afresh and notes its seed.
        bool replay = Prefs.GetInt(PrefKeys.REPLAY_DEAL, 0) == 1 && Prefs.HasKey(PrefKeys.DEAL_SEED);
        int seed = replay ? Prefs.GetInt(PrefKeys.DEAL_SEED) : Host.Ticks.Milliseconds;
        Prefs.SetInt(PrefKeys.RESTORE_GAME, 1);
        Prefs.SetInt(PrefKeys.DEAL_COUNTED, 1);
        Prefs.SetInt(PrefKeys.DEAL_SEED, seed);
        Prefs.SetInt(PrefKeys.GAME_TOUCHED, 0);
        if (!replay)
        {
            Prefs.DeleteKey(PrefKeys.REPLAY_DEAL);
        }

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
        foreach (PlayingCard value in PlayingCard.All)
        {
            faces[value.FaceIndex] = FaceSprite(value)
                ?? throw new BrokenCardArtException($"Card art is broken: there is no face sprite \"{CardArt.FaceName(value)}\"");
        }

        List<PlayingCard> deckOrder = Deal.Shuffled(new Random(seed));
        AskForWinnableDeal(seed, replay, deckOrder);

        SceneObject cardsRoot = Host.Scene.Create("Cards");
        table.Clear();
        for (int i = 0; i < deckOrder.Count; i++)
        {
            PlayingCard value = deckOrder[i];
            table.Put(Pile.Stock, new TableCard(value));
            Log.Line("color: " + ((int)value.Color).ToString(CultureInfo.InvariantCulture));
            allCards.Add(BuildCard(cardsRoot, value, faces[value.FaceIndex], layout.StockPlace(i), i, faceUp: false));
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

    /// <summary>
    /// Makes a card's scene object under the cards' root at a position with a draw order, its face given and the current back.
    /// Its collider is the drawn size in the card's own units: each side divided by the scale along it.
    /// </summary>
    private Card BuildCard(SceneObject cardsRoot, PlayingCard value, Sprite? face, Vector3 position, int sortingOrder, bool faceUp)
    {
        SceneObject cardObject = Host.Scene.Instantiate(cardPrefab, position);
        cardObject.Name = CardArt.FaceName(value);
        cardObject.LocalScale = cardScale;
        cardObject.SetParent(cardsRoot);
        SpriteRenderer renderer = cardObject.GetRequiredComponent<SpriteRenderer>();
        renderer.SortingOrder = sortingOrder;
        cardObject.GetRequiredComponent<BoxCollider2D>().Size = LocalSize(renderer.Bounds.Size);

        var card = new Card(value, cardObject, face, cardCover);
        if (faceUp)
        {
            card.Open();
        }

        Adopt(card);
        return card;
    }

    /// <summary>
    /// Deals the seven columns from the end of the cards, then turns the tops and, where the rules
    /// say so, sends the aces up; each a step of the model as it is shown.
    /// </summary>
    internal IEnumerator<Wait?> LayOutCards(List<Card> cards)
    {
        // Input opens before the deal ends, and a press re-sorts the list of all cards: deal from a copy.
        dealOrder.Clear();
        foreach (Card card in cards)
        {
            dealOrder.Add(card.Value);
        }

        yield return Wait.Seconds(DealStartDelay);

        // Winnable deals only: the solver's shuffle takes the place of the first one, if it differs.
        if (DealOrderPending)
        {
            if (WinnableDealDue() is Wait due)
            {
                yield return due;
            }

            TakeWinnableDeal();
            if (skipWhenDealt)
            {
                SkipDeal();
                yield break;
            }
        }

        // Nothing else takes cards from the stock while the deal runs, so its top card is the next to deal.
        for (int i = NextColumnToDeal(); i >= 0; i = NextColumnToDeal())
        {
            Card card = CardAt(Pile.Stock, table.Count(Pile.Stock) - 1);
            table.Apply(TableStep.Moved(Pile.Stock, Pile.Column(i), 1, turnedUnder: false));
            (Vector3 target, int order) = RestingPlace(Pile.Column(i), table.Count(Pile.Column(i)) - 1);
            float d = Vector3.Distance(card.prefab!.Position, target) * DealFlightPerUnit;
            dealMotions.Add(StartTask(MoveTo(card.prefab, target, d, order)));
            yield return Wait.Seconds(d);
        }

        RevealTops();
        dealPass = StartTask(OpenCards(0f));
        yield return Wait.For(dealPass);

        if (rules.DealSendsAcesHome)
        {
            float lastFlight = 0f;
            for (PlayingCard? ace = NextAceUp(); ace is PlayingCard value; ace = NextAceUp())
            {
                Card card = CardOf(value);
                Pile foundation = SendUp(value);
                card.Renderer!.SortingOrder = LiftedSortingOrder;
                (Vector3 target, int order) = RestingPlace(foundation, 0);
                float d = Vector3.Distance(card.prefab!.Position, target) / AceSpeed;
                lastFlight = d;
                dealMotions.Add(StartTask(RotateTo(card.prefab, 360f, d)));
                GlideToRest(card, target, d, order);
                yield return Wait.For(card.corotine!);
            }

            RevealTops();
            dealPass = StartTask(OpenCards(lastFlight));
            yield return Wait.For(dealPass);
        }

        // The table is playable: the clock starts in the very next frame, which a still window must not wait for.
        Host.WakeAt(Host.Time);
    }

    /// <summary>
    /// Ends the running deal at once as it would have ended: every column dealt, the tops turned up,
    /// where the rules say so the aces among them sent up and the cards they uncover turned, each card at its resting place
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
            table.Apply(TableStep.Moved(Pile.Stock, Pile.Column(i), 1, turnedUnder: false));
        }

        RevealTops();
        if (rules.DealSendsAcesHome)
        {
            for (PlayingCard? ace = NextAceUp(); ace is PlayingCard value; ace = NextAceUp())
            {
                SendUp(value);
            }

            RevealTops();
        }

        LayAllAtRest();
    }

    /// <summary>The player's click or key during the deal: the table as the deal would leave it, at once, and saved as its turn passes would.</summary>
    internal void SkipDeal()
    {
        // The cards are not dealt before the solver's shuffle is known.
        if (DealOrderPending)
        {
            skipWhenDealt = true;
            return;
        }

        FinishDealAtOnce();
        SaveGame();
        Host.WakeAt(Host.Time);
    }

    public void SettleDeal()
    {
        if (DealRunning)
        {
            SkipDeal();
        }
    }

    private int NextColumnToDeal() => Deal.NextColumn(table);

    private PlayingCard? NextAceUp() => Deal.NextAceUp(table, dealOrder);

    private Pile SendUp(PlayingCard ace) => Deal.SendUp(table, ace);

    private void RevealTops() => Deal.RevealTops(table);

    /// <summary>Turns face up, one after another, every column's top card that the model has turned up and that still shows its back; then saves the game.</summary>
    internal IEnumerator<Wait?> OpenCards(float delay)
    {
        yield return Wait.Seconds(delay);
        for (int i = 0; i < Pile.COLUMNS; i++)
        {
            Pile column = Pile.Column(i);
            if (table.Count(column) == 0 || !table.Top(column).FaceUp)
            {
                continue;
            }

            Card top = CardAt(column, table.Count(column) - 1);
            if (!top.isOpen && !IsTurning(top))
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
        if (Prefs.HasKey(PrefKeys.DEAL_COUNTED) || Prefs.HasKey(PrefKeys.REPLAY_DEAL))
        {
            Prefs.DeleteKey(PrefKeys.DEAL_COUNTED);
            Prefs.DeleteKey(PrefKeys.REPLAY_DEAL);
            Prefs.Save();
        }
    }

    /// <summary>
    /// True while there is a game to lose: the player has moved a card or turned the stock since the
    /// deal, and it is not won. A restored game that does not say is taken as begun.
    /// </summary>
    public bool InProgress => !IsWon && !finish && Prefs.GetInt(PrefKeys.GAME_TOUCHED, 1) == 1;

    /// <summary>Notes the player's first step of a game, once, in the store.</summary>
    internal void NoteTouched()
    {
        if (Prefs.GetInt(PrefKeys.GAME_TOUCHED, 1) != 1)
        {
            Prefs.SetInt(PrefKeys.GAME_TOUCHED, 1);
            Prefs.Save();
        }
    }

    /// <summary>True when the shuffle of the game in progress is known, so its cards can be dealt again.</summary>
    public bool CanRestart => Prefs.HasKey(PrefKeys.DEAL_SEED);

    /// <summary>
    /// Deals the cards of this game again, on a fresh clock, as the same game: it is not counted again,
    /// unless it was won, when it is a game of its own. False when the shuffle is not known.
    /// </summary>
    public bool RestartDeal()
    {
        if (!CanRestart)
        {
            return false;
        }

        if (IsWon)
        {
            Prefs.DeleteKey(PrefKeys.DEAL_COUNTED);
        }
        else
        {
            Prefs.SetInt(PrefKeys.DEAL_COUNTED, 1);
        }

        Prefs.SetInt(PrefKeys.REPLAY_DEAL, 1);
        Prefs.SetInt(PrefKeys.RESTORE_GAME, 0);
        Prefs.Save();
        Host.LoadScene(TableScene.NAME);
        return true;
    }

    /// <summary>Starts a move's turn pass, which the table keeps until it has saved.</summary>
    internal void StartTurnPass(float delay) => turnPasses.Add(StartTask(OpenCards(delay)));
}

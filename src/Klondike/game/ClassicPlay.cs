using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Klondike.Config;
using Klondike.Game.Art;
using Klondike.Game.Model;
using Klondike.Engine.Drawing;
using Klondike.Engine.Scenes;
using Klondike.Engine.Tasks;

namespace Klondike.Game;

public sealed partial class GameScene
{
    /// <summary>A card of a classic turn or recycle glides this long to its place.</summary>
    internal const float ClassicTurnDuration = 0.08f;

    /// <summary>The finish sends a card home this often at most.</summary>
    internal const float FinishStep = 0.06f;

    /// <summary>The rules this table plays, read from the store at its start.</summary>
    internal RuleSet rules;

    /// <summary>Classic play: passes allowed through the stock, 0 for no limit.</summary>
    internal int passes;

    /// <summary>Classic play: how often the waste has been turned back over into the stock.</summary>
    internal int recycles;

    /// <summary>Classic play: every step since the deal, oldest first, so undo can go back to the deal.</summary>
    internal readonly List<ClassicStep> history = new();

    /// <summary>The table sheet's sprites, for the stock place's two faces.</summary>
    internal IReadOnlyList<Sprite> tableSprites = Array.Empty<Sprite>();

    /// <summary>The running finish, once the player has asked for it.</summary>
    private FrameTask? finishing;

    internal bool Classic => rules == RuleSet.Classic;

    internal int DrawCount => threecards ? Rules.THREE_CARD_DRAW : 1;

    /// <summary>True while the finish is sending cards home; the table is not the player's meanwhile.</summary>
    internal bool Finishing => finishing != null && !finishing.IsDone;

    /// <summary>True when the classic table offers to finish: stock and waste are empty and every card lies face up.</summary>
    public bool OffersFinish => Classic && !finish && !Finishing && !DealRunning && !TurnOverRunning && ClassicRules.CanFinish(Table);

    /// <summary>
    /// Where the table offers to finish, as two world corners: across the empty stock place and the
    /// waste's fan, about half a card high in the middle of their row, where no card lies by then.
    /// </summary>
    public (Vector3 Low, Vector3 High) FinishPlace
    {
        get
        {
            Vector3 stock = deckContainer.Position;
            float half = cardHeight * 0.22f;
            return (
                new Vector3(stock.X - cardWidth * 0.5f, stock.Y - half, 0f),
                new Vector3(WastePlace(Rules.THREE_CARD_DRAW - 1).X + cardWidth * 0.5f, stock.Y + half, 0f));
        }
    }

    /// <summary>The classic state as the saved game keeps it.</summary>
    internal ClassicState ClassicSaved => new(passes, recycles, history);

    private ClassicPiles<Card> Piles => new(deck, stacks, slots);

    /// <summary>Reads the rule set and the passes from the store; anything else than the values the menu writes is the default.</summary>
    private void ReadRules()
    {
        rules = Prefs.GetInt(PrefKeys.RULES, 0) == (int)RuleSet.Classic ? RuleSet.Classic : RuleSet.EndlessStock;
        int stored = Prefs.GetInt(PrefKeys.PASSES, ClassicRules.UNLIMITED_PASSES);
        passes = ClassicRules.PassChoices.Contains(stored) ? stored : ClassicRules.UNLIMITED_PASSES;
    }

    /// <summary>A tap on the stock in classic play: turn one or three cards, or turn the waste back over while passes are left.</summary>
    private void ClassicStockTap()
    {
        if (ClassicRules.CanTurn(deck))
        {
            history.Add(ClassicRules.Turn(deck, DrawCount));
        }
        else if (ClassicRules.MayRecycle(deck, recycles, passes))
        {
            history.Add(ClassicRules.Recycle(deck));
            recycles++;
        }
        else
        {
            return;
        }

        turnOver = StartTask(SettleDeck(ClassicTurnDuration));
        ShowStockPlace();
        SaveGame();
    }

    /// <summary>Glides the stock and the waste to their places and waits for them: the waste's last one or three fanned out, the rest under the first of them.</summary>
    private IEnumerator<Wait?> SettleDeck(float duration)
    {
        LayDeck(duration);
        yield return Wait.Seconds(duration);
    }

    /// <summary>Lays every card of the stock and the waste where classic play shows it, each with its face and its place in the list as draw order.</summary>
    internal void LayDeck(float duration)
    {
        int stock = ClassicRules.StockCount(deck);
        int waste = deck.Count - stock;
        int fanned = waste < DrawCount ? waste : DrawCount;
        for (int j = 0; j < deck.Count; j++)
        {
            Card card = deck[j];
            Vector3 place = j < stock
                ? deckContainer.Position + StockStep * j
                : WastePlace(j - stock < waste - fanned ? 0 : j - stock - (waste - fanned));
            if (card.FaceUp)
            {
                card.Open();
            }
            else
            {
                card.Close();
            }

            Settle(card, place, j, duration);
        }
    }

    /// <summary>Where shown waste card i (from 0, leftmost) lies: as the endless stock shows its cards.</summary>
    private Vector3 WastePlace(int i)
    {
        float w = deckContainer.GetRequiredComponent<BoxCollider2D>().Size.X;
        return deckContainer.Position + new Vector3(cardWidth * 0.25f * i + w * cardWidth * 0.9f, 0f, 0f);
    }

    // A card already at its place and order is left alone; one on its way is taken over.
    private void Settle(Card card, Vector3 place, int sortingOrder, float duration)
    {
        if (card.corotine is not { IsDone: false } && card.prefab!.Position == place && card.Renderer!.SortingOrder == sortingOrder)
        {
            card.normalPosition = place;
            card.normalSortingOrder = sortingOrder;
            return;
        }

        if (duration <= 0f)
        {
            RestAt(card, place, sortingOrder);
            return;
        }

        StopGlide(card);
        card.Renderer!.SortingOrder = LiftedSortingOrder + sortingOrder;
        GlideToRest(card, place, duration, sortingOrder);
    }

    /// <summary>Lays a foundation or a column where its cards rest, each gliding there that is not.</summary>
    private void LayPile(Pile pile, float duration)
    {
        List<Card> cards = PileList(pile);
        if (pile.Kind == PileKind.Stock)
        {
            LayDeck(duration);
            return;
        }

        Vector3 place = Container(pile).Position;
        for (int k = 0; k < cards.Count; k++)
        {
            // Drawn from 1 up, as a move lays its cards.
            Settle(cards[k], place, k + 1, duration);
            if (pile.Kind == PileKind.Column)
            {
                place.Y += cards[k].FaceUp ? openedCardsOffsetY : closedCardsOffsetY;
            }
        }
    }

    /// <summary>
    /// Classic undo: takes back the latest step, move, turn or recycle alike, back to the deal. A won
    /// game stays won. It waits while cards are in the hand: a card taken back into the stock must not
    /// be dropped on a column from there.
    /// </summary>
    private void ClassicUndo()
    {
        if (history.Count == 0 || IsWon || Finishing || TurnOverRunning || DealRunning || selectedCards != null)
        {
            return;
        }

        ClassicStep step = history[^1];
        history.RemoveAt(history.Count - 1);
        if (step.Kind == ClassicStepKind.Move && step.TurnedUnder)
        {
            // The uncovered card is turned down again, also when its turn up is still under way.
            Card under = PileList(step.From)[^1];
            if (under.RestsOpen)
            {
                StartTask(CloseCard(under));
            }
        }

        recycles = ClassicRules.Undo(Piles, step, recycles);
        LayPile(step.From, UndoDuration);
        LayPile(step.To, UndoDuration);
        if (step.Kind != ClassicStepKind.Move || step.From.Kind == PileKind.Stock || step.To.Kind == PileKind.Stock)
        {
            turnOver = StartTask(SettleDeck(UndoDuration));
        }

        ShowStockPlace();
        SaveGame();
    }

    /// <summary>
    /// Notes a move about to be made in classic play, before its lists change, and gives the pile it
    /// comes from; none in endless play. A card laid on its own pile again changes nothing and is no step.
    /// </summary>
    private Pile? RecordClassicMove(Pile to, List<Card> group)
    {
        if (!Classic || group.Count == 0 || !Table.TryFind(group[0], out Pile from, out int index))
        {
            return null;
        }

        if (from != to)
        {
            history.Add(ClassicRules.MoveStep(Table, from, index, group.Count, to));
        }

        return from;
    }

    /// <summary>After a move from the waste, the cards under it fan out again, as many as a turn shows.</summary>
    private void AfterClassicWasteMove() => LayDeck(ClassicTurnDuration);

    /// <summary>Starts the finish when the table offers it; true when it started.</summary>
    public bool FinishGame()
    {
        if (!OffersFinish)
        {
            return false;
        }

        hint1.SetActive(false);
        hint2.SetActive(false);
        finishing = StartTask(SendHome());
        return true;
    }

    /// <summary>Sends the cards home one by one, the lowest first, each as a move of its own.</summary>
    private IEnumerator<Wait?> SendHome()
    {
        while (ClassicRules.NextHome(Table) is (Pile from, Pile to))
        {
            Card card = PileList(from)[^1];
            MoveSelectedCardsTo(to, new List<Card> { card }, true);
            yield return Wait.Seconds(FinishStep);
        }
    }

    /// <summary>The empty stock place shows whether another pass is left: the turn-over ring, or a cross when the passes are spent.</summary>
    private void ShowStockPlace()
    {
        if (tableSprites.Count <= CardArt.SPENT_STOCK_PLACE_SPRITE)
        {
            return;
        }

        bool spent = Classic && ClassicRules.StockCount(deck) == 0 && !ClassicRules.PassLeft(recycles, passes);
        deckContainer.GetRequiredComponent<SpriteRenderer>().Sprite = tableSprites[spent ? CardArt.SPENT_STOCK_PLACE_SPRITE : CardArt.STOCK_PLACE_SPRITE];
    }
}

using System;
using System.Collections.Generic;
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
    /// <summary>The finish sends a card home this often at most.</summary>
    internal const float FinishStep = 0.06f;

    /// <summary>The table sheet's sprites, for the stock place's two faces.</summary>
    internal IReadOnlyList<Sprite> tableSprites = Array.Empty<Sprite>();

    /// <summary>The running finish, once the player has asked for it.</summary>
    private FrameTask? finishing;

    /// <summary>True while the finish is sending cards home; the table is not the player's meanwhile.</summary>
    internal bool Finishing => finishing != null && !finishing.IsDone;

    /// <summary>True when the table offers to finish, as its rules say, and nothing is under way.</summary>
    public bool OffersFinish => !finish && !Finishing && !DealRunning && !TurnOverRunning && rules.MayFinish(table);

    /// <summary>
    /// Where the table offers to finish, as two world corners: in the waste's room between the empty
    /// stock place and the first foundation, a gap clear of both outlines, about half a card high in
    /// the middle of their row, where no card lies by then.
    /// </summary>
    public (Vector3 Low, Vector3 High) FinishPlace
    {
        get
        {
            Vector3 stock = deckContainer.Position;
            Vector3 foundation = stacksContainers[0].Position;
            float half = cardHeight * 0.22f;
            return (
                new Vector3(stock.X + cardWidth * 0.5f + space.X, stock.Y - half, 0f),
                new Vector3(foundation.X - cardWidth * 0.5f - space.X, stock.Y + half, 0f));
        }
    }

    /// <summary>The stock place as two world corners.</summary>
    public (Vector3 Low, Vector3 High) StockPlace
    {
        get
        {
            Bounds place = deckContainer.GetRequiredComponent<SpriteRenderer>().Bounds;
            return (place.Min, place.Max);
        }
    }

    /// <summary>How many more times the empty stock turns the waste over, while its place shows the ring and the rules count the passes; none otherwise.</summary>
    public int? RecyclesLeft =>
        table.StockCount() == 0 && StockPlaceFace() == CardArt.STOCK_PLACE_SPRITE && rules.RecyclesLeft(table) is int left && left > 0 ? left : null;

    /// <summary>The rules from the store, chosen once here, and whether classic play deals winnable deals only.</summary>
    private void ReadRules()
    {
        rules = RuleSets.Choose(Prefs.GetInt(PrefKeys.RULES, 0), Prefs.GetInt(PrefKeys.PASSES, ClassicRules.UNLIMITED_PASSES));
        winnableOnly = rules.Kind == RuleSet.Classic && Prefs.GetInt(PrefKeys.WINNABLE_ONLY, 0) == 1;
    }

    /// <summary>Glides the stock and the waste to their places and waits for them.</summary>
    private IEnumerator<Wait?> SettleDeck(float duration)
    {
        LayPile(Pile.Stock, duration);
        yield return Wait.Seconds(duration);
    }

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
        while (ClassicRules.NextHome(table) is (Pile from, Pile to))
        {
            MoveSelectedCardsTo(to, new List<Card> { CardAt(from, table.Count(from) - 1) });
            yield return Wait.Seconds(FinishStep);
        }
    }

    /// <summary>
    /// The empty stock place shows whether another pass is left: the turn-over ring, or a cross when the
    /// passes are spent; with no card left in the stock or the waste, a bare place, as nothing can turn.
    /// </summary>
    internal void ShowStockPlace()
    {
        if (tableSprites.Count <= CardArt.SPENT_STOCK_PLACE_SPRITE)
        {
            return;
        }

        deckContainer.GetRequiredComponent<SpriteRenderer>().Sprite = tableSprites[StockPlaceFace()];
    }

    private int StockPlaceFace()
    {
        if (table.Count(Pile.Stock) == 0)
        {
            return CardArt.PLACE_SPRITE;
        }

        return rules.StockSpent(table) ? CardArt.SPENT_STOCK_PLACE_SPRITE : CardArt.STOCK_PLACE_SPRITE;
    }
}

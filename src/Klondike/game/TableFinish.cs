using System;
using System.Collections.Generic;
using System.Numerics;
using Klondike.Config;
using Klondike.Game.Art;
using Klondike.Game.Model;
using Klondike.Engine.Drawing;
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
                new Vector3(layout.WastePlace(Rules.THREE_CARD_DRAW - 1).X + cardWidth * 0.5f, stock.Y + half, 0f));
        }
    }

    /// <summary>The rules from the store, chosen once here.</summary>
    private void ReadRules() => rules = RuleSets.Choose(Prefs.GetInt(PrefKeys.RULES, 0), Prefs.GetInt(PrefKeys.PASSES, ClassicRules.UNLIMITED_PASSES));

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

    /// <summary>The empty stock place shows whether another pass is left: the turn-over ring, or a cross when the passes are spent.</summary>
    private void ShowStockPlace()
    {
        if (tableSprites.Count <= CardArt.SPENT_STOCK_PLACE_SPRITE)
        {
            return;
        }

        bool spent = rules.StockSpent(table);
        deckContainer.GetRequiredComponent<SpriteRenderer>().Sprite = tableSprites[spent ? CardArt.SPENT_STOCK_PLACE_SPRITE : CardArt.STOCK_PLACE_SPRITE];
    }
}

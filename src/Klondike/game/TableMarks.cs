using System.Numerics;
using Klondike.Engine.Drawing;
using Klondike.Engine.Scenes;
using Klondike.Game.Model;

namespace Klondike.Game;

public sealed partial class GameScene
{
    /// <summary>How far a mark reaches beyond what it frames, on every side, in card widths.</summary>
    private const float MarkMargin = 0.06f;

    /// <summary>
    /// Shows the marks as the table stands at the end of the frame. One mark tells where a group in
    /// the hand would land, dragged or held by keys: the pile that takes it, over the card it would lie
    /// on and its place. The focus ring shows where the keys act: a place, or a card of a column with
    /// the cards on it; with a group held, the place it would land on when that pile refuses it.
    /// </summary>
    private void ShowMarks()
    {
        bool plays = !pause && !finish && !DealRunning && !TableCovered();
        HeldCards? held = Held();
        Pile? landing = null;
        if (plays && held is HeldCards group)
        {
            Pile at = Focus.Pile;
            landing = !heldByKeys ? DropTarget(selectedCards!) : Rules.MayMove(table, group.From, group.Index, group.Count, at) ? at : null;
        }

        Frame(landingMark, landing is Pile to ? LandingArea(to, held!.Value) : null);
        Frame(focusRing, plays && focusShown && landing == null ? FocusArea(KeysHeld) : null);
    }

    /// <summary>Where the held group would come to lie on the pile, with the card it would lie on: one card's place on an empty pile or a foundation.</summary>
    private (float X, float Top, float Bottom) LandingArea(Pile to, HeldCards held)
    {
        if (to.Kind != PileKind.Column)
        {
            return CardArea(Container(to).Position);
        }

        int first = to == held.From ? held.Index : table.Count(to);
        if (first == 0)
        {
            return CardArea(Container(to).Position);
        }

        Vector3 under = RestingPlace(to, first - 1).Position;
        Vector3 lands = RestingPlace(to, first).Position;
        return (lands.X, under.Y + cardHeight * 0.5f, lands.Y - cardHeight * 0.5f);
    }

    /// <summary>What the focus ring frames: the stock's top card, the waste's, a foundation's, a column's card with the cards on it, or an empty place.</summary>
    private (float X, float Top, float Bottom) FocusArea(HeldCards? held)
    {
        FocusPlace at = Focus;
        if (held is HeldCards group && at.OnColumn)
        {
            return LandingArea(at.Pile, group);
        }

        if (at == FocusPlace.Stock)
        {
            int stock = table.StockCount();
            return CardArea(stock > 0 ? layout.StockPlace(stock - 1) : deckContainer.Position);
        }

        int count = table.Count(at.Pile);
        if (at.OnWaste)
        {
            return CardArea(RestingPlace(Pile.Stock, count - 1).Position);
        }

        if (!at.OnColumn || count == 0)
        {
            return CardArea(Container(at.Pile).Position);
        }

        Vector3 top = RestingPlace(at.Pile, at.Card).Position;
        Vector3 last = RestingPlace(at.Pile, count - 1).Position;
        return (top.X, top.Y + cardHeight * 0.5f, last.Y - cardHeight * 0.5f);
    }

    private (float X, float Top, float Bottom) CardArea(Vector3 centre) => (centre.X, centre.Y + cardHeight * 0.5f, centre.Y - cardHeight * 0.5f);

    // The frames hang from their top edge and stretch down without stretching their border.
    private void Frame(SceneObject frame, (float X, float Top, float Bottom)? area)
    {
        if (area is not (float x, float top, float bottom))
        {
            if (frame.ActiveSelf)
            {
                frame.SetActive(false);
            }

            return;
        }

        float margin = cardWidth * MarkMargin;
        frame.GetRequiredComponent<SpriteRenderer>().Size = new Vector2(TableScene.HintWidthUnits, (top - bottom + 2f * margin) / cardScale.Y);
        frame.Position = new Vector3(x, top + margin, -1f);
        if (!frame.ActiveSelf)
        {
            frame.SetActive(true);
        }
    }
}

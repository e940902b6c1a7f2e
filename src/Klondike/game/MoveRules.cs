using System.Collections.Generic;
using Klondike.Game.Model;
using Klondike.Engine.Scenes;

namespace Klondike.Game;

public sealed partial class GameScene
{
    /// <summary>Areas closer than this, in square world units, are a tie: a card let go exactly between two piles.</summary>
    private const float OverlapTie = 1e-5f;

    /// <summary>Lays a dropped group where it lands (<see cref="DropTarget"/>); false when no pile takes it.</summary>
    internal bool Drop(List<Card> cards)
    {
        if (DropTarget(cards) is not Pile target)
        {
            return false;
        }

        MoveSelectedCardsTo(target, cards);
        return true;
    }

    /// <summary>
    /// Where a dropped group lands: of the piles its first card overlaps, tried from the most overlapped
    /// down, the first the rules let it go to; none when no pile takes it. Foundations and columns are
    /// tried alike, ties going to the foundations, then to the lower number; so a drop near a pile that
    /// takes it is never refused because another lay a little more under it.
    /// </summary>
    internal Pile? DropTarget(List<Card> cards)
    {
        if (!table.TryFind(cards[0].Value, out Pile from, out int index))
        {
            return null;
        }

        Bounds dropped = cards[0].Collider!.Bounds;
        Pile? best = null;
        float most = 0f;
        for (int k = 0; k < Pile.FOUNDATIONS + Pile.COLUMNS; k++)
        {
            Pile pile = k < Pile.FOUNDATIONS ? Pile.Foundation(k) : Pile.Column(k - Pile.FOUNDATIONS);
            if (DropArea(pile, from) is not Bounds place || !place.Intersects(dropped) || !Rules.MayMove(table, from, index, cards.Count, pile))
            {
                continue;
            }

            float shared = place.OverlapArea(dropped);
            if (best == null || shared > most + OverlapTie)
            {
                best = pile;
                most = shared;
            }
        }

        return best;
    }

    /// <summary>
    /// Where a drop reaches a pile: a foundation by its place, a column by its top card or, when empty,
    /// by its place. Touching edges overlap. The pile the cards come from has no area.
    /// </summary>
    private Bounds? DropArea(Pile pile, Pile from)
    {
        if (pile == from)
        {
            return null;
        }

        if (pile.Kind == PileKind.Foundation)
        {
            return stacksContainers[pile.Index].GetRequiredComponent<BoxCollider2D>().Bounds;
        }

        int count = table.Count(pile);
        return count == 0 ? slotsContainers[pile.Index].GetRequiredComponent<BoxCollider2D>().Bounds : CardAt(pile, count - 1).Collider!.Bounds;
    }
}

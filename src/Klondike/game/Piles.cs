using System.Collections.Generic;
using System.Numerics;
using Klondike.Game.Model;
using Klondike.Engine.Scenes;

namespace Klondike.Game;

public sealed partial class GameScene
{
    /// <summary>World units per second of a card gliding to its new pile.</summary>
    internal const float MoveSpeed = 40f;

    /// <summary>The pile that holds the card: the stock, a foundation or a column; none for a card off the table.</summary>
    internal PileCards? GetCurrentList(Card card) => table.TryFind(card.Value, out Pile pile, out _) ? PileList(pile) : null;

    /// <summary>The column that holds the card, or none.</summary>
    internal PileCards? GetSlot(Card card) =>
        table.TryFind(card.Value, out Pile pile, out _) && pile.Kind == PileKind.Column ? slots[pile.Index] : null;

    /// <summary>The scene's view of one pile of the model.</summary>
    internal PileCards PileList(Pile pile) => pile.Kind switch
    {
        PileKind.Stock => deck,
        PileKind.Foundation => stacks[pile.Index],
        _ => slots[pile.Index],
    };

    /// <summary>The scene object marking a pile's place.</summary>
    internal SceneObject Container(Pile pile) => pile.Kind switch
    {
        PileKind.Stock => deckContainer,
        PileKind.Foundation => stacksContainers[pile.Index],
        _ => slotsContainers[pile.Index],
    };

    /// <summary>
    /// Moves the group, the top cards of its pile, onto another pile as one step of the model, which the
    /// rules record for undo; the cards glide to their new places, the waste fans out again, and the
    /// uncovered card is turned and the finish checked after the longest glide. A group laid on its
    /// own pile again is no step: it glides back to where it rests.
    /// </summary>
    internal void MoveSelectedCardsTo(Pile to, List<Card> selected_cards)
    {
        if (selected_cards.Count == 0 || !table.TryFind(selected_cards[0].Value, out Pile from, out int index)
            || index + selected_cards.Count != table.Count(from))
        {
            return;
        }

        int laidOn = table.Count(to);
        if (from != to)
        {
            table.Do(Rules.MoveStep(table, from, selected_cards.Count, to), rules.UndoDepth);
            NoteTouched();
        }
        else
        {
            laidOn = index;
        }

        float longest = 0f;
        for (int i = 0; i < selected_cards.Count; i++)
        {
            Card card = selected_cards[i];
            (Vector3 target, int order) = RestingPlace(to, laidOn + i);
            StopGlide(card);
            float duration = Vector3.Distance(card.prefab!.Position, target) / MoveSpeed;
            card.Renderer!.SortingOrder = LiftedSortingOrder;
            GlideToRest(card, target, duration, order);
            if (duration > longest)
            {
                longest = duration;
            }
        }

        // The cards under a card taken from the waste fan out again, as many as a turn shows.
        if (from == Pile.Stock)
        {
            LayPile(Pile.Stock, TurnGlideDuration);
        }

        ShowStockPlace();
        StartTurnPass(longest);
        StartTask(CheckFinish(longest));
    }
}

using System.Collections.Generic;
using Klondike.Game.Model;
using Klondike.Engine.Scenes;

namespace Klondike.Game;

public sealed partial class GameScene
{
    /// <summary>The pile that holds the card: the stock first, then foundations, then columns.</summary>
    internal List<Card>? GetCurrentList(Card card) => Table.TryFind(card, out Pile pile, out _) ? PileList(pile) : null;

    /// <summary>The column that holds the card, or none.</summary>
    internal List<Card>? GetSlot(Card card) =>
        Table.TryFind(card, out Pile pile, out _) && pile.Kind == PileKind.Column ? slots[pile.Index] : null;

    /// <summary>The list of one pile of the model.</summary>
    internal List<Card> PileList(Pile pile) => pile.Kind switch
    {
        PileKind.Stock => deck,
        PileKind.Foundation => stacks[pile.Index],
        _ => slots[pile.Index],
    };

    /// <summary>The scene object marking a foundation's or a column's place.</summary>
    internal SceneObject Container(Pile pile) => pile.Kind switch
    {
        PileKind.Stock => deckContainer,
        PileKind.Foundation => stacksContainers[pile.Index],
        _ => slotsContainers[pile.Index],
    };

    /// <summary>Moves the group onto the pile, laid on its top card when that is a column that holds cards.</summary>
    internal void MoveSelectedCardsTo(Pile to, List<Card> selected_cards, bool save_normal)
    {
        List<Card> new_list = PileList(to);
        Card? top = to.Kind == PileKind.Column && new_list.Count > 0 ? new_list[^1] : null;
        Pile? from = RecordClassicMove(to, selected_cards);
        MoveSelectedCardsTo(new_list, selected_cards, Container(to), top, save_normal);
        if (from == Pile.Stock)
        {
            AfterClassicWasteMove();
        }
    }
}

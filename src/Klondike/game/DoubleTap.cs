using System.Numerics;
using Klondike.Game.Model;

namespace Klondike.Game;

public sealed partial class GameScene
{
    /// <summary>Sends the double-tapped card, with the cards on it, where the rules send it; true when it moved.</summary>
    internal bool DoubleClick(Vector3 position)
    {
        selectedCards = SelectCards(new Vector2(position.X, position.Y));
        if (selectedCards == null || selectedCards.Count == 0
            || !table.TryFind(selectedCards[0].Value, out Pile from, out int index)
            || Rules.DoubleClickTarget(table, from, index, selectedCards.Count) is not Pile to)
        {
            return false;
        }

        MoveSelectedCardsTo(to, selectedCards);
        return true;
    }
}

using System.Collections.Generic;
using System.Numerics;
using Klondike.Game.Model;

namespace Klondike.Game;

public sealed partial class GameScene
{
    /// <summary>Sends the double-tapped card, with the cards on it, where the rules send it; true when it moved.</summary>
    internal bool DoubleClick(Vector3 position) => SelectCards(new Vector2(position.X, position.Y)) is List<Card> group && SendWhereItGoes(group);

    /// <summary>Sends the group where a double click sends it, by the rules; true when it moved.</summary>
    private bool SendWhereItGoes(List<Card> group)
    {
        if (group.Count == 0
            || !table.TryFind(group[0].Value, out Pile from, out int index)
            || Rules.DoubleClickTarget(table, from, index, group.Count) is not Pile to)
        {
            return false;
        }

        MoveSelectedCardsTo(to, group);
        return true;
    }
}

using System.Collections.Generic;
using System.Numerics;

namespace Klondike.Game;

public sealed partial class GameScene
{
    /// <summary>How one card of the latest move can be put back.</summary>
    public sealed record UndoCommand(
        Card card,
        Vector3 fromPosition,
        int sortingOrder,
        int listIndex,
        List<Card> fromList,
        bool previousClosed);
}

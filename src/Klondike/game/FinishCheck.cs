using System.Collections.Generic;
using System.Globalization;
using Klondike.Game.Model;
using Klondike.Engine.Tasks;

namespace Klondike.Game;

public sealed partial class GameScene
{
    /// <summary>Set by the finish check that found the game won, so that no other check counts it again.</summary>
    private bool winCounted;

    /// <summary>True once all four foundations are full, from the move that fills the last one on.</summary>
    internal bool IsWon => Rules.IsWon(table);

    /// <summary>After the move's cards have arrived, counts the win when all four foundations are full and stops the table.</summary>
    internal IEnumerator<Wait?> CheckFinish(float delay)
    {
        Log.Line("Check finish");
        yield return Wait.Seconds(delay + 0.1f);

        // Checks of quick successive moves overlap; the first one to find the game won counts it alone.
        if (finish || winCounted)
        {
            yield break;
        }

        // Each foundation is written to the log up to the first one short of its thirteen.
        for (int i = 0; i < Pile.FOUNDATIONS; i++)
        {
            int count = table.Count(Pile.Foundation(i));
            Log.Line("stack  (" + i.ToString(CultureInfo.InvariantCulture) + ") : " + count.ToString(CultureInfo.InvariantCulture));
            if (count < PlayingCard.SUIT_SIZE)
            {
                break;
            }
        }

        if (!IsWon)
        {
            yield break;
        }

        // The table stops at the win: its clock shows the time the game took, the one counted as the best.
        winCounted = true;
        finish = true;
        SaveStats((int)STATS.Successful, 0f);
        SaveStats((int)STATS.BestTime, time);

        // The cards leave the foundations in a cascade; the panel opens when it is over.
        cascade = StartTask(Celebrate());
    }
}

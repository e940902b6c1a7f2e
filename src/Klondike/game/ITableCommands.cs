using System.Numerics;
using Klondike.Config;

namespace Klondike.Game;

/// <summary>What the screens may ask of the table and read from it: the bar's and the menu's commands, the pause, the finish it offers.</summary>
public interface ITableCommands
{
    /// <summary>The table is paused: its clock stands and it takes no input.</summary>
    bool Paused { get; }

    /// <summary>The game clock, seconds: at a win, the time the game took.</summary>
    float GameTime { get; }

    /// <summary>True while a won table's cards leave the foundations, before the game-over panel opens.</summary>
    bool Celebrating { get; }

    /// <summary>True while the pointer is held down on the table or drags a group; keys wait until it lets go.</summary>
    bool DragUnderWay { get; }

    /// <summary>True when the table offers to finish itself.</summary>
    bool OffersFinish { get; }

    /// <summary>True when the solver has shown that this game can no longer be won.</summary>
    bool Lost { get; }

    /// <summary>Where the offer to finish is shown, as two world corners.</summary>
    (Vector3 Low, Vector3 High) FinishPlace { get; }

    /// <summary>The stock place, as two world corners.</summary>
    (Vector3 Low, Vector3 High) StockPlace { get; }

    /// <summary>How many more times the empty stock turns the waste over, when the rules count them; none when there is nothing to say.</summary>
    int? RecyclesLeft { get; }

    /// <summary>The statistics' keys of the rules and draw mode the table plays.</summary>
    StatsKeys StatsKeys { get; }

    /// <summary>Lays a deal under way out at once, at rest and saved, as a click on the table does; nothing when none runs.</summary>
    void SettleDeal();

    void PauseGame();

    void ResumeGame();

    void Undo();

    void Hint();

    /// <summary>True while a new deal would throw away a game the player has begun and not won.</summary>
    bool InProgress { get; }

    /// <summary>True when the cards of the game in progress can be dealt again.</summary>
    bool CanRestart { get; }

    /// <summary>Deals the cards of this game again as the same game; false when it cannot.</summary>
    bool RestartDeal();

    /// <summary>Starts the finish when the table offers it; true when it started.</summary>
    bool FinishGame();

    /// <summary>Saves the table and leaves the game.</summary>
    void Leave();

    /// <summary>Makes back number <paramref name="type"/> the current back.</summary>
    void SetCover(int type);
}

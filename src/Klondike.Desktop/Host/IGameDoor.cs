using System;
using System.Threading;
using System.Threading.Tasks;

namespace Klondike.Desktop.Host;

/// <summary>
/// How a second start on a data folder reaches the game running there, from the player's own
/// account only: the running game opens it and waits for knocks, a second start knocks once.
/// </summary>
public interface IGameDoor : IDisposable
{
    /// <summary>Opens the door on the running game's side; returns why not when it cannot be opened for the player alone.</summary>
    string? Open();

    /// <summary>Waits for the next knock: true for one of the player's own, false for one turned away.</summary>
    Task<bool> NextKnockAsync(CancellationToken token);

    /// <summary>On a second start: asks the running game to come forward; false when no game of the player's answered.</summary>
    bool Knock();
}

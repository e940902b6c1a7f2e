using System;
using System.Globalization;
using System.IO;
using System.Threading;
using System.Threading.Tasks;

namespace Klondike.Desktop.Host;

/// <summary>
/// One game per data folder. The first start holds "klondike.lock" in the folder open with an
/// exclusive lock for as long as it runs, and keeps a door open for a second start (a pipe or a
/// socket only the player can reach, named after the folder); a second start finds the lock held,
/// knocks, and leaves. The door waits in the system's wait for a connection, so a still table is
/// never woken by it.
/// </summary>
public sealed class SingleGame : IDisposable
{
    public const string LOCK_FILE = "klondike.lock";

    /// <summary>The line a second start leaves with.</summary>
    public const string ALREADY_RUNNING = "Klondike is already running on this data folder; its window is brought to the front";

    private readonly FileStream? lockFile;
    private readonly IGameDoor door;
    private readonly CancellationTokenSource stop = new();
    private int raiseAsked;
    private int turnedAway;
    private Action? wake;
    private bool disposed;

    private SingleGame(FileStream? lockFile, IGameDoor door, string? problem)
    {
        this.lockFile = lockFile;
        this.door = door;
        Problem = problem;
    }

    /// <summary>Why the folder could not be locked although no other game holds it, or none.</summary>
    public string? Problem { get; }

    /// <summary>
    /// Takes the folder for this game, making it private to the player when it is not there yet;
    /// none when another game holds it, which has then been asked to come to the front. A folder that
    /// cannot be locked for any other reason (read-only, missing, a lock file of another account) is
    /// played on without the lock, as the game plays on without saving there.
    /// </summary>
    public static SingleGame? Claim(string dataFolder, DesktopSystem system)
    {
        IGameDoor door = system.MakeDoor(DoorName(dataFolder));
        try
        {
            system.MakeDataFolder(dataFolder);
            FileStream held = system.OpenLock(Path.Combine(dataFolder, LOCK_FILE));
            return new SingleGame(held, door, null);
        }
        catch (IOException error) when (system.HeldElsewhere(error))
        {
            door.Knock();
            door.Dispose();
            return null;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return new SingleGame(null, door, "The data folder cannot be locked, so a second start is not stopped: " + error.Message);
        }
    }

    /// <summary>
    /// The door's name for a data folder: two folders, two games, each with its own. The door is
    /// the player's alone, so a plain hash of the path does; no cryptography is loaded for it.
    /// </summary>
    public static string DoorName(string dataFolder)
    {
        string full = Path.GetFullPath(dataFolder).TrimEnd(Path.DirectorySeparatorChar);
        ulong hash = 14695981039346656037UL;
        foreach (char c in full)
        {
            hash = (hash ^ c) * 1099511628211UL;
        }

        return "klondike-" + hash.ToString("x16", CultureInfo.InvariantCulture);
    }

    /// <summary>Opens the door for a second start; the action wakes a still window when one knocks. Returns why not when the door cannot be opened.</summary>
    public string? Listen(Action wakeWindow)
    {
        if (lockFile == null)
        {
            return null;
        }

        string? why = door.Open();
        if (why != null)
        {
            return "A second start cannot bring this window forward: " + why;
        }

        wake = wakeWindow;
        _ = Task.Run(() => ListenAsync(stop.Token));
        return null;
    }

    /// <summary>True once after a second start asked for the window.</summary>
    public bool TakeRaiseRequest() => Interlocked.Exchange(ref raiseAsked, 0) == 1;

    /// <summary>The line for the knocks of other accounts turned away since the last look, or none.</summary>
    public string? TakeTurnedAway()
    {
        int knocks = Interlocked.Exchange(ref turnedAway, 0);
        return knocks == 0 ? null : knocks.ToString(CultureInfo.InvariantCulture) + (knocks == 1 ? " knock of another account was" : " knocks of other accounts were") + " turned away from the second start's door";
    }

    /// <summary>Closes the door, which takes its name away, and lets the lock go; again is nothing.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        stop.Cancel();
        door.Dispose();
        lockFile?.Dispose();
        stop.Dispose();
    }

    private async Task ListenAsync(CancellationToken token)
    {
        while (!token.IsCancellationRequested)
        {
            try
            {
                if (await door.NextKnockAsync(token).ConfigureAwait(false))
                {
                    Interlocked.Exchange(ref raiseAsked, 1);
                }
                else
                {
                    Interlocked.Increment(ref turnedAway);
                }

                wake?.Invoke();
            }
            catch (Exception error) when (error is OperationCanceledException or ObjectDisposedException)
            {
                return;
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException or System.Net.Sockets.SocketException)
            {
                // The door broke: a second start still finds the lock and leaves, the window just stays behind.
                return;
            }
        }
    }
}

using System;
using System.IO;
using System.IO.Pipes;
using System.Security.Cryptography;
using System.Text;
using System.Threading;
using System.Threading.Tasks;

namespace Klondike.Desktop.Host;

/// <summary>
/// One game per data folder. The first start holds "klondike.lock" in the folder open with an
/// exclusive lock for as long as it runs, and listens on a local pipe named after the folder; a
/// second start finds the lock held, says so on the pipe, and leaves. The listener sleeps in the
/// system's wait for a connection, so a still table is never woken by it.
/// </summary>
public sealed class SingleGame : IDisposable
{
    public const string LOCK_FILE = "klondike.lock";

    /// <summary>The line a second start leaves with.</summary>
    public const string ALREADY_RUNNING = "Klondike is already running on this data folder; its window is brought to the front";

    private readonly FileStream? lockFile;
    private readonly string pipeName;
    private readonly CancellationTokenSource stop = new();
    private int raiseAsked;
    private Action? wake;

    private SingleGame(FileStream? lockFile, string pipeName, string? problem)
    {
        this.lockFile = lockFile;
        this.pipeName = pipeName;
        Problem = problem;
    }

    /// <summary>Why the folder could not be locked although no other game holds it, or none.</summary>
    public string? Problem { get; }

    /// <summary>
    /// Takes the folder for this game; none when another game holds it, which has then been asked to
    /// come to the front; the system tells another process's lock from any other failure. A folder that cannot be locked for any other reason (read-only, missing) is
    /// played on without the lock, as the game plays on without saving there.
    /// </summary>
    /// <param name="dataFolder">The folder the game keeps its files in.</param>
    /// <param name="heldElsewhere">Whether the system's error says another process holds the lock.</param>
    /// <param name="beforeAsking">What the system needs done on the pipe before the running game is asked to come forward.</param>
    public static SingleGame? Claim(string dataFolder, Func<IOException, bool> heldElsewhere, Action<NamedPipeClientStream>? beforeAsking = null)
    {
        string pipe = PipeName(dataFolder);
        try
        {
            Directory.CreateDirectory(dataFolder);
            var held = new FileStream(Path.Combine(dataFolder, LOCK_FILE), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new SingleGame(held, pipe, null);
        }
        catch (IOException error) when (heldElsewhere(error))
        {
            AskToComeForward(pipe, beforeAsking);
            return null;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return new SingleGame(null, pipe, "The data folder cannot be locked, so a second start is not stopped: " + error.Message);
        }
    }

    /// <summary>Starts listening for a second start; the action wakes a still window when one comes.</summary>
    public void Listen(Action wakeWindow)
    {
        if (lockFile == null)
        {
            return;
        }

        wake = wakeWindow;
        _ = Task.Run(() => ListenAsync(stop.Token));
    }

    /// <summary>True once after a second start asked for the window.</summary>
    public bool TakeRaiseRequest() => Interlocked.Exchange(ref raiseAsked, 0) == 1;

    public void Dispose()
    {
        stop.Cancel();
        lockFile?.Dispose();
        stop.Dispose();
    }

    // The pipe's name follows the folder: two folders, two games, each with its own.
    private static string PipeName(string dataFolder)
    {
        string full = Path.GetFullPath(dataFolder).TrimEnd(Path.DirectorySeparatorChar);
        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes(full));
        return "klondike-" + Convert.ToHexString(hash, 0, 8).ToLowerInvariant();
    }

    private static void AskToComeForward(string pipe, Action<NamedPipeClientStream>? beforeAsking)
    {
        try
        {
            using var client = new NamedPipeClientStream(".", pipe, PipeDirection.Out);
            client.Connect(1000);
            beforeAsking?.Invoke(client);
            client.WriteByte(1);
        }
        catch (Exception error) when (error is IOException or TimeoutException or UnauthorizedAccessException)
        {
            // The running game may still be starting, or ending; it stays where it is.
        }
    }

    private async Task ListenAsync(CancellationToken token)
    {
        while (!token.IsCancellationRequested)
        {
            try
            {
                using var server = new NamedPipeServerStream(pipeName, PipeDirection.In, 1, PipeTransmissionMode.Byte, PipeOptions.Asynchronous);
                await server.WaitForConnectionAsync(token).ConfigureAwait(false);
                Interlocked.Exchange(ref raiseAsked, 1);
                wake?.Invoke();
            }
            catch (OperationCanceledException)
            {
                return;
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                // No pipe can be made here: a second start still finds the lock and leaves, the window just stays behind.
                return;
            }
        }
    }
}

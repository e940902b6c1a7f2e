using System;
using System.IO;
using System.IO.Pipes;
using System.Threading;
using System.Threading.Tasks;

namespace Klondike.Desktop.Host;

/// <summary>
/// The door as a named pipe, for the player alone: the running game's pipe admits only its own
/// user, and a second start talks only to a pipe of its own user, so another account can neither
/// take a knock nor knock. The system removes the pipe with the game.
/// </summary>
public sealed class PipeDoor : IGameDoor
{
    private const PipeOptions ForThePlayer = PipeOptions.Asynchronous | PipeOptions.CurrentUserOnly;

    private readonly string name;
    private readonly Action<NamedPipeClientStream>? beforeAsking;
    private NamedPipeServerStream? server;

    /// <param name="name">The pipe's name, one per data folder.</param>
    /// <param name="beforeAsking">What the system needs done on the pipe before the running game is asked to come forward.</param>
    public PipeDoor(string name, Action<NamedPipeClientStream>? beforeAsking)
    {
        this.name = name;
        this.beforeAsking = beforeAsking;
    }

    public string? Open()
    {
        try
        {
            server = Listening();
            return null;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // Another account may hold the name: a second start still finds the lock and leaves, the window just stays behind.
            return "no pipe can be made for a second start: " + error.Message;
        }
    }

    public async Task<bool> NextKnockAsync(CancellationToken token)
    {
        NamedPipeServerStream listening = server ?? throw new InvalidOperationException("the door is not open");
        try
        {
            await listening.WaitForConnectionAsync(token).ConfigureAwait(false);
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            // Another account's knock, where the system lets it connect before it is checked.
            return false;
        }
        finally
        {
            listening.Dispose();
            server = token.IsCancellationRequested ? null : Listening();
        }
    }

    public bool Knock()
    {
        try
        {
            using var client = new NamedPipeClientStream(".", name, PipeDirection.Out, ForThePlayer);
            client.Connect(1000);
            beforeAsking?.Invoke(client);
            client.WriteByte(1);
            return true;
        }
        catch (Exception error) when (error is IOException or TimeoutException or UnauthorizedAccessException)
        {
            // The running game may still be starting, or ending; or the pipe is another account's.
            return false;
        }
    }

    public void Dispose()
    {
        server?.Dispose();
        server = null;
    }

    private NamedPipeServerStream Listening() => new(name, PipeDirection.In, 1, PipeTransmissionMode.Byte, ForThePlayer);
}

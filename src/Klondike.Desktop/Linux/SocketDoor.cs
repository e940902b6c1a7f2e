using System;
using System.IO;
using System.Net.Sockets;
using System.Runtime.Versioning;
using System.Threading;
using System.Threading.Tasks;
using Klondike.Desktop.Host;

namespace Klondike.Desktop.Linux;

/// <summary>
/// The door as a local socket in the player's own runtime folder, which no other account can enter;
/// and each side asks the system who is at the other end (SO_PEERCRED) and talks only to the
/// player. A socket the player's last game left behind is taken over; the game's own goes with it.
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed class SocketDoor : IGameDoor
{
    private const int SocketLevel = 1;
    private const int PeerCredentials = 17;

    private readonly string name;
    private Socket? listener;
    private string? path;
    private ulong inode;

    /// <param name="name">The socket's name, one per data folder.</param>
    public SocketDoor(string name)
    {
        this.name = name;
    }

    /// <summary>Where a game on the data folder of this name listens, as the player's second start looks for it; none without a private folder.</summary>
    public static string? PathFor(string name, bool make, out string? why) =>
        PrivateFiles.RuntimeFolder(make, out why) is string folder ? Path.Combine(folder, name + ".sock") : null;

    public string? Open()
    {
        string? at = PathFor(name, make: true, out string? why);
        if (at == null)
        {
            return "no folder of the player's alone for a second start's socket: " + why;
        }

        try
        {
            // The game holds the data folder's lock: a socket there is its last run's, left by a crash.
            if (PrivateFiles.Inode(at) != null)
            {
                if (!PrivateFiles.IsOwnSocket(at))
                {
                    return at + " is there and is not the game's";
                }

                File.Delete(at);
            }

            var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            try
            {
                socket.Bind(new UnixDomainSocketEndPoint(at));
                File.SetUnixFileMode(at, PrivateFiles.OWNER_FILE);
                socket.Listen(4);
            }
            catch
            {
                socket.Dispose();
                throw;
            }

            listener = socket;
            path = at;
            inode = PrivateFiles.Inode(at) ?? 0;
            return null;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or SocketException)
        {
            return "no socket can be made at " + at + " for a second start: " + error.Message;
        }
    }

    public async Task<bool> NextKnockAsync(CancellationToken token)
    {
        Socket listening = listener ?? throw new InvalidOperationException("the door is not open");
        using Socket knock = await listening.AcceptAsync(token).ConfigureAwait(false);
        return PeerUser(knock) == PrivateFiles.User;
    }

    public bool Knock()
    {
        string? at = PathFor(name, make: false, out _);
        if (at == null || !PrivateFiles.IsOwnSocket(at))
        {
            return false;
        }

        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(1));
            socket.ConnectAsync(new UnixDomainSocketEndPoint(at), patience.Token).AsTask().GetAwaiter().GetResult();
            if (PeerUser(socket) != PrivateFiles.User)
            {
                return false;
            }

            socket.Send(new byte[] { 1 });
            return true;
        }
        catch (Exception error) when (error is IOException or SocketException or OperationCanceledException or UnauthorizedAccessException)
        {
            // The running game may still be starting, or ending; it stays where it is.
            return false;
        }
    }

    /// <summary>Closes the socket and takes its name away, unless another has taken the name since.</summary>
    public void Dispose()
    {
        Socket? listening = Interlocked.Exchange(ref listener, null);
        if (listening == null)
        {
            return;
        }

        listening.Dispose();
        if (path != null && PrivateFiles.Inode(path) == inode)
        {
            try
            {
                File.Delete(path);
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                // Left behind, it is taken over at the next start.
            }
        }
    }

    // struct ucred: pid, uid, gid; an end the system cannot name is nobody's.
    private static uint PeerUser(Socket socket)
    {
        Span<byte> credentials = stackalloc byte[12];
        try
        {
            int length = socket.GetRawSocketOption(SocketLevel, PeerCredentials, credentials);
            return length >= 8 ? BitConverter.ToUInt32(credentials[4..8]) : uint.MaxValue;
        }
        catch (SocketException)
        {
            return uint.MaxValue;
        }
    }
}

using System;
using System.Collections.Generic;
using System.Runtime.InteropServices;
using System.Threading;

namespace Klondike.Desktop.Host;

/// <summary>
/// The signals a logout, a service manager or a terminal sends to end a program (SIGTERM, SIGINT,
/// SIGHUP): the first becomes a close request that the frame loop answers at once, waking the
/// window's wait for events, so the game and its clock are saved on the loop's own thread and the
/// process ends with code 0. The handlers are taken at the start and kept until the process is
/// gone: a second signal while the last saves are on their way to the disk is absorbed, never the
/// end of the process with a file half written.
/// </summary>
public sealed class SessionEnd
{
    private readonly List<PosixSignalRegistration> registrations = new();
    // The first signal's value (never 0: the portable values are negative), 0 until one came.
    private int firstSignal;
    private Action? wake;

    public SessionEnd()
    {
        foreach (PosixSignal signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // A system without this signal cannot send it either.
            }
        }
    }

    /// <summary>True once a signal asked the game to end.</summary>
    public bool Asked => Volatile.Read(ref firstSignal) != 0;

    /// <summary>The signal that asked first, for the log: "SIGTERM", "SIGINT" or "SIGHUP".</summary>
    public string FirstSignal => (PosixSignal)Volatile.Read(ref firstSignal) switch
    {
        PosixSignal.SIGTERM => "SIGTERM",
        PosixSignal.SIGINT => "SIGINT",
        PosixSignal.SIGHUP => "SIGHUP",
        PosixSignal other => other.ToString(),
    };

    /// <summary>From here on a signal ends the window's wait; one that came before it ends it at once.</summary>
    public void WakeWith(Action wakeWindow)
    {
        Volatile.Write(ref wake, wakeWindow);
        if (Asked)
        {
            wakeWindow();
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        // The process does not end here: the loop saves first and ends it.
        context.Cancel = true;
        if (Interlocked.CompareExchange(ref firstSignal, (int)context.Signal, 0) == 0)
        {
            Volatile.Read(ref wake)?.Invoke();
        }
    }
}

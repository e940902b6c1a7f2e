using System;
using System.Collections.Generic;
using System.Runtime.InteropServices;
using System.Threading;

namespace Klondike.Desktop.Host;

/// <summary>
/// The signals a logout, a service manager or a terminal sends to end a program (SIGTERM, SIGINT,
/// SIGHUP): each becomes a close request that the frame loop answers at once, waking the window's
/// wait for events, so the game and its clock are saved on the loop's own thread and the process
/// ends with code 0.
/// </summary>
public sealed class SessionEnd : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private int asked;

    /// <summary>Listens for the signals; <paramref name="wake"/> ends the window's wait, from the signal's thread.</summary>
    public SessionEnd(Action wake)
    {
        foreach (PosixSignal signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    // The process does not end here: the loop saves first and ends it.
                    context.Cancel = true;
                    Volatile.Write(ref asked, 1);
                    wake();
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // A system without this signal cannot send it either.
            }
        }
    }

    /// <summary>True once a signal asked the game to end.</summary>
    public bool Asked => Volatile.Read(ref asked) == 1;

    public void Dispose()
    {
        foreach (PosixSignalRegistration registration in registrations)
        {
            registration.Dispose();
        }

        registrations.Clear();
    }
}

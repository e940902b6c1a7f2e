using System;
using System.Collections.Generic;
using System.IO;
using System.Runtime.InteropServices;
using System.Threading;
using Microsoft.Extensions.Hosting;

namespace Klondike.PromoServer;

/// <summary>
/// How the server's run ends, told in one line on standard error whatever ends it. A stop asked by a
/// signal (SIGTERM, SIGINT, SIGQUIT, or a terminal's SIGHUP, which would otherwise end the process
/// on the spot) ends with code 0; a failure of the server's own (its row writer gone, the host
/// failing, an exception no code caught on any thread) ends with code 1, or 70 for an exception the
/// runtime would otherwise end the process on; a stop nobody asked for ends with code 1.
/// </summary>
public sealed class ServerEnding
{
    /// <summary>The code of a run that failed, or stopped without being asked to.</summary>
    public const int FAILED = 1;

    /// <summary>The code of an exception no code caught (EX_SOFTWARE).</summary>
    public const int UNCAUGHT = 70;

    private readonly TextWriter output;
    private readonly List<PosixSignalRegistration> registrations = new();
    private IHostApplicationLifetime? lifetime;
    private int signal;
    private string? failure;
    private int told;

    public ServerEnding(TextWriter output)
    {
        this.output = output;
    }

    /// <summary>Listens for the signals that ask the server to stop, and stops it on each, SIGHUP included.</summary>
    public void Watch(IHostApplicationLifetime running)
    {
        lifetime = running;
        foreach (PosixSignal asked in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGQUIT, PosixSignal.SIGHUP })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(asked, context =>
                {
                    // The process does not end here: the host stops, the last rows go in, and Main says so.
                    context.Cancel = true;
                    Interlocked.CompareExchange(ref signal, (int)context.Signal, 0);
                    running.StopApplication();
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // A system without this signal cannot send it either.
            }
        }
    }

    /// <summary>The server cannot go on (its writer is gone): it stops, and its end says why.</summary>
    public void Fail(string why)
    {
        Interlocked.CompareExchange(ref failure, why, null);
        lifetime?.StopApplication();
    }

    /// <summary>The host has stopped: the one line, and the code the process ends with.</summary>
    public int Stopped()
    {
        if (Volatile.Read(ref failure) is string why)
        {
            return Tell("The promotion server stopped: " + why, FAILED);
        }

        int first = Volatile.Read(ref signal);
        return first != 0
            ? Tell("The promotion server stopped on " + Name((PosixSignal)first), 0)
            : Tell("The promotion server stopped without being asked to", FAILED);
    }

    /// <summary>The host failed while it ran (a port it cannot listen on among them): the one line, and the code.</summary>
    public int Crashed(Exception error) => Tell("The promotion server stopped: " + Describe(error), FAILED);

    /// <summary>An exception no code caught, on any thread: the one line, and the code to end the process with at once.</summary>
    public int Unhandled(object error, string thread) =>
        Tell("The promotion server ends on an error nothing caught on thread " + thread + ": " + (error is Exception exception ? Describe(exception) : error.ToString()), UNCAUGHT);

    private int Tell(string line, int code)
    {
        // Of two ends told at once (a crash while the host stops), the first is the one.
        if (Interlocked.Exchange(ref told, 1) == 0)
        {
            output.WriteLine(line);
            output.Flush();
        }

        return code;
    }

    private static string Describe(Exception error)
    {
        Exception inner = error.GetBaseException();
        string text = error.GetType().Name + ": " + error.Message;
        return (inner == error || error.Message.Contains(inner.Message, StringComparison.OrdinalIgnoreCase) ? text : text + " " + inner.Message).ReplaceLineEndings(" ");
    }

    private static string Name(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGTERM => "SIGTERM",
        PosixSignal.SIGINT => "SIGINT",
        PosixSignal.SIGQUIT => "SIGQUIT",
        PosixSignal.SIGHUP => "SIGHUP",
        _ => signal.ToString(),
    };
}

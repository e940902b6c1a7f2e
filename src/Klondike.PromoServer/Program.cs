using System;
using System.Globalization;
using System.IO;
using System.Threading;
using Microsoft.AspNetCore.Builder;

namespace Klondike.PromoServer;

/// <summary>Command-line entry point of the promotion server.</summary>
public static class Program
{
    /// <summary>
    /// Builds the server from the command line and runs it until it is stopped. A start it cannot
    /// make (a database it cannot use, a bad setting) ends with one line on standard error and exit
    /// code 1; so does every other end, with code 0 where a signal asked the server to stop.
    /// </summary>
    public static int Main(string[] args)
    {
        var ending = new ServerEnding(Console.Error);

        // An exception no code caught, on any thread, ends the process at once, with its one line and not the runtime's dump.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
            Environment.Exit(ending.Unhandled(e.ExceptionObject, Thread.CurrentThread.Name ?? Environment.CurrentManagedThreadId.ToString(CultureInfo.InvariantCulture)));

        WebApplication app;
        try
        {
            app = PromoServerApp.Build(args, ending: ending);
        }
        catch (Exception refused) when (refused is StartRefusedException or InvalidDataException or IOException or System.Xml.XmlException)
        {
            // A database it cannot use, a setting out of range, an appsettings.json or catalogue that does not read or is not there.
            Console.Error.WriteLine(refused.InnerException is null || refused.Message.Contains(refused.InnerException.Message, StringComparison.Ordinal)
                ? refused.Message
                : refused.Message + " " + refused.InnerException.Message);
            return 1;
        }

        ending.Watch(app.Lifetime);
        try
        {
            app.Run();
        }
        catch (Exception error) when (error is IOException or InvalidOperationException or AggregateException or OperationCanceledException)
        {
            // A port it cannot listen on, a host that fails while it stops.
            return ending.Crashed(error);
        }

        return ending.Stopped();
    }
}

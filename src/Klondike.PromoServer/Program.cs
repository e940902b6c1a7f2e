using System;
using System.IO;
using Microsoft.AspNetCore.Builder;

namespace Klondike.PromoServer;

/// <summary>Command-line entry point of the promotion server.</summary>
public static class Program
{
    /// <summary>
    /// Builds the server from the command line and runs it until it is stopped. A start it cannot
    /// make (a database it cannot use, a bad setting) ends with one line on standard error and exit code 1.
    /// </summary>
    public static int Main(string[] args)
    {
        WebApplication app;
        try
        {
            app = PromoServerApp.Build(args);
        }
        catch (Exception refused) when (refused is StartRefusedException or InvalidDataException or IOException or System.Xml.XmlException)
        {
            // A database it cannot use, a setting out of range, an appsettings.json or catalogue that does not read or is not there.
            Console.Error.WriteLine(refused.InnerException is null || refused.Message.Contains(refused.InnerException.Message, StringComparison.Ordinal)
                ? refused.Message
                : refused.Message + " " + refused.InnerException.Message);
            return 1;
        }

        app.Run();
        return 0;
    }
}

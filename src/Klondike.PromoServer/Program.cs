using System;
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
        catch (StartRefusedException refused)
        {
            Console.Error.WriteLine(refused.Message);
            return 1;
        }

        app.Run();
        return 0;
    }
}

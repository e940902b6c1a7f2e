using Microsoft.AspNetCore.Builder;

namespace Klondike.PromoServer;

/// <summary>Command-line entry point of the promotion server.</summary>
public static class Program
{
    /// <summary>Builds the server from the command line and runs it until it is stopped.</summary>
    public static void Main(string[] args)
    {
        WebApplication app = PromoServerApp.Build(args);
        app.Run();
    }
}

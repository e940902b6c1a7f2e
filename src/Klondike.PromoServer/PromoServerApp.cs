using System;
using System.IO;
using System.Linq;
using System.Threading.Tasks;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Klondike.PromoServer;

/// <summary>Builds and starts the promotion server; used by the command line and by tests that need a live server.</summary>
public static class PromoServerApp
{
    /// <summary>Setting that names the folder holding "catalogue.xml" and the served pictures.</summary>
    public const string CONTENT_FOLDER_SETTING = "Promo:ContentFolder";

    /// <summary>Setting that names the folder holding the SQLite file "promo.db".</summary>
    public const string DATA_FOLDER_SETTING = "Promo:DataFolder";

    /// <summary>Setting for the address the feed's links are built on; unset, the listening address is used.</summary>
    public const string PUBLIC_BASE_URL_SETTING = "Promo:PublicBaseUrl";

    /// <summary>
    /// Builds the server from command-line style arguments ("--urls=...", "--Promo:DataFolder=...",
    /// "--Promo:ContentFolder=...", "--Promo:PublicBaseUrl=..."); relative folders are taken from the server's own build folder.
    /// Draws the pictures into the content folder and creates the database before it returns.
    /// </summary>
    public static WebApplication Build(string[] args)
    {
        WebApplicationBuilder builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = args,
            // The build folder, not the shell's folder, so appsettings.json and the content folder are found from anywhere.
            ContentRootPath = AppContext.BaseDirectory,
        });
        string contentFolder = ResolveFolder(builder.Configuration[CONTENT_FOLDER_SETTING] ?? "content");
        string dataFolder = ResolveFolder(builder.Configuration[DATA_FOLDER_SETTING] ?? "data");

        string? publicBaseUrl = PublicBaseUrl.Check(builder.Configuration[PUBLIC_BASE_URL_SETTING]);

        PromoArt.WriteTo(contentFolder);
        ContentFiles files = new ContentFiles(contentFolder);
        Catalogue catalogue = Catalogue.Load(files);
        Directory.CreateDirectory(dataFolder);
        string databasePath = Path.Combine(dataFolder, PromoDatabase.FILE_NAME);

        builder.Services.AddSingleton(files);
        builder.Services.AddSingleton(catalogue);
        builder.Services.AddSingleton(services => new PromoDatabase(databasePath, services.GetRequiredService<ILogger<PromoDatabase>>()));
        builder.Services.AddSingleton(services => new PublicBaseUrl(publicBaseUrl, services.GetRequiredService<IServer>()));
        builder.Services.AddSingleton(TimeProvider.System);

        WebApplication app = builder.Build();
        PromoDatabase database = app.Services.GetRequiredService<PromoDatabase>();
        database.Start();

        // After the last request has been answered: what is still queued goes in, then the file is closed.
        app.Lifetime.ApplicationStopped.Register(database.Stop);
        PromoEndpoints.Map(app);
        return app;
    }

    /// <summary>
    /// Starts a server on a free loopback port (127.0.0.1, port chosen by the system) with the given data folder
    /// and the built-in content folder, and any further command-line style settings; dispose the result to stop it.
    /// </summary>
    public static async Task<RunningPromoServer> StartOnFreePortAsync(string dataFolder, params string[] moreArgs)
    {
        WebApplication app = Build(new[]
        {
            "--urls=http://127.0.0.1:0",
            "--" + DATA_FOLDER_SETTING + "=" + Path.GetFullPath(dataFolder),
        }.Concat(moreArgs).ToArray());
        try
        {
            await app.StartAsync().ConfigureAwait(false);
        }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        // After start the listener reports the port it was actually given.
        Uri baseAddress = new Uri(app.Urls.First());
        string databasePath = app.Services.GetRequiredService<PromoDatabase>().Path;
        return new RunningPromoServer(app, baseAddress, databasePath);
    }

    private static string ResolveFolder(string folder)
    {
        return Path.GetFullPath(folder, AppContext.BaseDirectory);
    }
}

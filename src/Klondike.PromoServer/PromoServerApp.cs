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

    /// <summary>Setting with a PostgreSQL connection string; set, the rows go there instead of the SQLite file.</summary>
    public const string DATABASE_SETTING = "Promo:Database";

    /// <summary>Setting for how many days raw rows are kept before they are folded into daily counts.</summary>
    public const string RAW_ROW_DAYS_SETTING = "Promo:RawRowDays";

    /// <summary>Setting for the address the feed's links are built on; unset, the listening address is used.</summary>
    public const string PUBLIC_BASE_URL_SETTING = "Promo:PublicBaseUrl";

    /// <summary>Setting for how long a start waits for a database another program holds locked, or one it cannot reach yet, in seconds.</summary>
    public const string DATABASE_WAIT_SETTING = "Promo:DatabaseWaitSeconds";

    /// <summary>Setting for how often, in seconds, rows that could not be stored are counted in the log, one line per kind of failure.</summary>
    public const string FAILURE_LOG_SETTING = "Promo:FailureLogSeconds";

    /// <summary>Path of the writer's health: 200 while it stores every row, 503 with the reason while it cannot.</summary>
    public const string HEALTH_PATH = "/health";

    /// <summary>
    /// Builds the server from command-line style arguments ("--urls=...", "--Promo:DataFolder=...",
    /// "--Promo:ContentFolder=...", "--Promo:PublicBaseUrl=..."); relative folders are taken from the server's own build folder.
    /// Draws the pictures into the content folder and creates the database before it returns. The clock
    /// stamps the rows and times the fold of old ones; tests pass one they move.
    /// </summary>
    /// <remarks>
    /// A row writer that fails for good leaves the server unable to store anything: it is logged, and
    /// the end (<paramref name="ending"/>, where the command line runs the server) stops the server and says why.
    /// </remarks>
    public static WebApplication Build(string[] args, TimeProvider? clock = null, ServerEnding? ending = null)
    {
        clock ??= TimeProvider.System;
        WebApplicationBuilder builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = args,
            // The build folder, not the shell's folder, so appsettings.json and the content folder are found from anywhere.
            ContentRootPath = AppContext.BaseDirectory,
        });
        string contentFolder = ResolveFolder(builder.Configuration[CONTENT_FOLDER_SETTING] ?? "content");
        string dataFolder = ResolveFolder(builder.Configuration[DATA_FOLDER_SETTING] ?? "data");

        string? publicBaseUrl = PublicBaseUrl.Check(builder.Configuration[PUBLIC_BASE_URL_SETTING]);
        TimeSpan lockWait = Seconds(builder.Configuration, DATABASE_WAIT_SETTING, 30);
        TimeSpan failureLogInterval = Seconds(builder.Configuration, FAILURE_LOG_SETTING, 60);
        TimeSpan rawRowAge = Days(builder.Configuration, RAW_ROW_DAYS_SETTING, 7);
        string? connectionString = builder.Configuration[DATABASE_SETTING];

        // One line per entry, so a line of the log is one thing that happened.
        builder.Logging.AddSimpleConsole(options => options.SingleLine = true);

        PromoArt.WriteTo(contentFolder);
        ContentFiles files = new ContentFiles(contentFolder);
        Catalogue catalogue = Catalogue.Load(files);
        try
        {
            Directory.CreateDirectory(dataFolder);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new StartRefusedException("The promotion server cannot make its data folder " + dataFolder + ": " + error.Message);
        }

        builder.Services.AddSingleton(files);
        builder.Services.AddSingleton(catalogue);
        builder.Services.AddSingleton(services =>
        {
            ILogger<PromoDatabase> logger = services.GetRequiredService<ILogger<PromoDatabase>>();
            // Unset or empty, the embedded file as ever; a connection string, PostgreSQL.
            IRowStore store = string.IsNullOrWhiteSpace(connectionString)
                ? new SqliteStore(Path.Combine(dataFolder, SqliteStore.FILE_NAME), logger, lockWait, clock)
                : new PostgresStore(connectionString, logger, lockWait, clock);
            return new PromoDatabase(store, logger, failureLogInterval, rawRowAge, clock, why => ending?.Fail(why));
        });
        builder.Services.AddSingleton(services => new PublicBaseUrl(publicBaseUrl, services.GetRequiredService<IServer>()));
        builder.Services.AddSingleton(clock);

        WebApplication app = builder.Build();
        PromoDatabase database = app.Services.GetRequiredService<PromoDatabase>();
        try
        {
            database.Start();
        }
        catch
        {
            // The log lines written while waiting reach the console before the server goes.
            app.DisposeAsync().AsTask().GetAwaiter().GetResult();
            throw;
        }

        // After the last request has been answered: what is still queued goes in, then the file is closed.
        app.Lifetime.ApplicationStopped.Register(database.Stop);
        PromoEndpoints.Map(app);
        return app;
    }

    /// <summary>
    /// Starts a server on a free loopback port (127.0.0.1, port chosen by the system) with the given data folder
    /// and the built-in content folder, and any further command-line style settings; dispose the result to stop it.
    /// </summary>
    public static Task<RunningPromoServer> StartOnFreePortAsync(string dataFolder, params string[] moreArgs)
    {
        return StartOnFreePortAsync(dataFolder, TimeProvider.System, moreArgs);
    }

    /// <summary>As above, on the given clock.</summary>
    public static async Task<RunningPromoServer> StartOnFreePortAsync(string dataFolder, TimeProvider clock, params string[] moreArgs)
    {
        WebApplication app = Build(
            new[]
            {
                "--urls=http://127.0.0.1:0",
                "--" + DATA_FOLDER_SETTING + "=" + Path.GetFullPath(dataFolder),
            }.Concat(moreArgs).ToArray(),
            clock);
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

    private static TimeSpan Seconds(Microsoft.Extensions.Configuration.IConfiguration configuration, string setting, int defaultSeconds)
    {
        string? text = configuration[setting];
        if (text == null)
        {
            return TimeSpan.FromSeconds(defaultSeconds);
        }

        if (!double.TryParse(text, System.Globalization.NumberStyles.AllowDecimalPoint, System.Globalization.CultureInfo.InvariantCulture, out double seconds) || seconds > 86400)
        {
            throw new StartRefusedException("The promotion server cannot start: " + setting + " must be a number of seconds from 0 to 86400");
        }

        return TimeSpan.FromSeconds(seconds);
    }

    private static TimeSpan Days(Microsoft.Extensions.Configuration.IConfiguration configuration, string setting, int defaultDays)
    {
        string? text = configuration[setting];
        if (text == null)
        {
            return TimeSpan.FromDays(defaultDays);
        }

        if (!int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int days) || days < 1 || days > 36500)
        {
            throw new StartRefusedException("The promotion server cannot start: " + setting + " must be a whole number of days from 1 to 36500");
        }

        return TimeSpan.FromDays(days);
    }

    private static string ResolveFolder(string folder)
    {
        return Path.GetFullPath(folder, AppContext.BaseDirectory);
    }
}

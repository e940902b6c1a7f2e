using System;
using System.Threading.Tasks;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Klondike.PromoServer;

/// <summary>The server's routes: the feed, the click counter and the pictures of the content folder.</summary>
internal static class PromoEndpoints
{
    /// <summary>Path of the feed the game's promotion panel asks for.</summary>
    public const string FEED_PATH = "/api/feed.php";

    /// <summary>Path that counts a click on a record's download button.</summary>
    public const string CLICK_PATH = "/api/click";

    /// <summary>Adds the routes to the application.</summary>
    public static void Map(IEndpointRouteBuilder routes)
    {
        routes.MapGet(FEED_PATH, Feed);
        routes.MapGet(CLICK_PATH, Click);
        routes.MapGet(PromoServerApp.HEALTH_PATH, Health);
        foreach (string folder in ContentFiles.SERVED_FOLDERS)
        {
            string top = folder;
            routes.MapGet("/" + top + "/{**file}", (string? file, ContentFiles files) => ServeFile(top + "/" + file, files));
        }
    }

    private static async Task<IResult> Feed(HttpRequest request, Catalogue catalogue, PromoDatabase database, PublicBaseUrl publicBaseUrl, TimeProvider clock)
    {
        if (!FeedQuery.TryRead(request.Query, out FeedQuery? query, out string badKey) || query is null)
        {
            return BadValue(badKey);
        }
        // Queued, not written: the answer does not wait for the disk.
        await database.LogFeedRequestAsync(query, clock.GetUtcNow()).ConfigureAwait(false);
        return Results.Bytes(FeedWriter.Write(catalogue, publicBaseUrl.Value, query.Uid), "text/xml; charset=utf-8");
    }

    private static async Task<IResult> Click(HttpRequest request, Catalogue catalogue, PromoDatabase database, TimeProvider clock)
    {
        if (!FeedQuery.TryTake(request.Query, "id", QueryRules.IsRecordId, out string id, out string badKey)
            || !FeedQuery.TryTake(request.Query, "uid", QueryRules.IsUid, out string uid, out badKey))
        {
            return BadValue(badKey);
        }
        if (catalogue.Find(id) is null)
        {
            return Results.NotFound();
        }
        // Counted is said only once the click is on disk; a click that could not be stored fails the request.
        try
        {
            await database.LogClickAsync(id, uid, clock.GetUtcNow()).ConfigureAwait(false);
        }
        catch (Exception)
        {
            // Told in the log by the writer, counted with the other rows it dropped.
            return Results.Text("not stored", "text/plain", statusCode: StatusCodes.Status500InternalServerError);
        }
        return Results.Text("counted", "text/plain");
    }

    private static IResult Health(PromoDatabase database)
    {
        string? trouble = database.Trouble;
        return trouble is null
            ? Results.Text("storing rows", "text/plain")
            : Results.Text("not storing rows: " + trouble, "text/plain", statusCode: StatusCodes.Status503ServiceUnavailable);
    }

    private static IResult ServeFile(string relativePath, ContentFiles files)
    {
        if (!files.TryResolve(relativePath, out string fullPath, out string contentType))
        {
            return Results.NotFound();
        }
        return TypedResults.PhysicalFile(fullPath, contentType);
    }

    private static IResult BadValue(string key)
    {
        // The offending value is not echoed back.
        return Results.Text("missing or malformed query value: " + key, "text/plain", statusCode: StatusCodes.Status400BadRequest);
    }
}

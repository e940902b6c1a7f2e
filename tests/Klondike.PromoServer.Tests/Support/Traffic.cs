using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Net;
using System.Net.Http;
using System.Text.RegularExpressions;
using System.Threading.Tasks;

namespace Klondike.PromoServer.Tests;

/// <summary>Requests as the game sends them, and the server's own count of the rows it dropped.</summary>
internal static class Traffic
{
    /// <summary>Asks for the feed so many times, ten at once; the number of 200 answers.</summary>
    public static async Task<int> AskFeed(HttpClient client, int count)
    {
        int ok = 0;
        for (int start = 0; start < count; start += 10)
        {
            HttpResponseMessage[] answers = await Task.WhenAll(Enumerable.Range(0, Math.Min(10, count - start)).Select(_ => client.GetAsync(LiveServer.FeedPath(LiveServer.GoodFeedQuery()))));
            ok += answers.Count(a => a.StatusCode == HttpStatusCode.OK);
        }

        return ok;
    }

    /// <summary>A feed request of its own uid, so its row can be told from every other.</summary>
    public static string FeedPathFor(string uid)
    {
        return LiveServer.FeedPath(LiveServer.GoodFeedQuery().Select(p => p.Key == "uid" ? new KeyValuePair<string, string>("uid", uid) : p));
    }

    public static string ClickPathFor(string uid)
    {
        return "/api/click?id=pebble-garden&uid=" + uid;
    }

    public static async Task<HttpStatusCode> HealthAsync(HttpClient client)
    {
        using HttpResponseMessage answer = await client.GetAsync(PromoServerApp.HEALTH_PATH);
        return answer.StatusCode;
    }

    /// <summary>The log's lines that count dropped rows.</summary>
    public static string[] DropLines(IEnumerable<string> log)
    {
        return log.Where(l => l.Contains("Rows not stored", StringComparison.Ordinal)).ToArray();
    }

    public static int FeedRowsDropped(IEnumerable<string> dropLines)
    {
        return dropLines.Sum(l => int.Parse(Regex.Match(l, @"(\d+) feed requests and").Groups[1].Value, CultureInfo.InvariantCulture));
    }

    public static int ClicksDropped(IEnumerable<string> dropLines)
    {
        return dropLines.Sum(l => int.Parse(Regex.Match(l, @"and (\d+) clicks dropped").Groups[1].Value, CultureInfo.InvariantCulture));
    }
}

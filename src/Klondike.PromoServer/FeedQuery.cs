using System;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Primitives;

namespace Klondike.PromoServer;

/// <summary>The checked values of one feed request.</summary>
internal sealed record FeedQuery(string Pid, string Ver, string Os, string Uid, string Lng, int Sw, int Sh)
{
    /// <summary>
    /// Reads and checks the seven values; on failure names the first key that is missing, repeated or malformed.
    /// </summary>
    public static bool TryRead(IQueryCollection query, out FeedQuery? feedQuery, out string badKey)
    {
        feedQuery = null;
        if (!TryTake(query, "pid", QueryRules.IsPackageId, out string pid, out badKey)
            || !TryTake(query, "ver", QueryRules.IsVersion, out string ver, out badKey)
            || !TryTake(query, "os", QueryRules.IsOs, out string os, out badKey)
            || !TryTake(query, "uid", QueryRules.IsUid, out string uid, out badKey)
            || !TryTake(query, "lng", QueryRules.IsLanguage, out string lng, out badKey)
            || !TryTake(query, "sw", v => QueryRules.TryReadScreenSide(v, out _), out string swText, out badKey)
            || !TryTake(query, "sh", v => QueryRules.TryReadScreenSide(v, out _), out string shText, out badKey))
        {
            return false;
        }
        QueryRules.TryReadScreenSide(swText, out int sw);
        QueryRules.TryReadScreenSide(shText, out int sh);
        feedQuery = new FeedQuery(pid, ver, os, uid, lng, sw, sh);
        return true;
    }

    /// <summary>Takes one value that must appear exactly once and match its rule.</summary>
    public static bool TryTake(IQueryCollection query, string key, Func<string, bool> rule, out string value, out string badKey)
    {
        value = string.Empty;
        badKey = key;
        if (!query.TryGetValue(key, out StringValues values) || values.Count != 1 || values[0] is not string single || !rule(single))
        {
            return false;
        }
        value = single;
        badKey = string.Empty;
        return true;
    }
}

using System;
using System.Collections.Generic;

namespace Klondike.Engine.Hosting;

/// <summary>Opens only URLs whose scheme the caller allows; anything else is logged and ignored.</summary>
public static class UrlOpening
{
    public static bool OpenIfAllowed(GameHost host, string? url, IReadOnlyCollection<string> schemes, LinkFallback? fallback = null)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out Uri? parsed))
        {
            host.Log.Line("URL refused: " + url);
            return false;
        }

        foreach (string scheme in schemes)
        {
            if (string.Equals(parsed.Scheme, scheme, StringComparison.OrdinalIgnoreCase))
            {
                return Open(host, parsed, fallback);
            }
        }

        host.Log.Line("URL refused: " + url);
        return false;
    }

    // A link of the fallback's scheme that no program of this system takes goes to the fallback instead.
    private static bool Open(GameHost host, Uri url, LinkFallback? fallback)
    {
        if (fallback == null || !string.Equals(url.Scheme, fallback.Scheme, StringComparison.OrdinalIgnoreCase) || host.UrlOpener.HasHandler(url.Scheme))
        {
            host.UrlOpener.Open(url.OriginalString);
            return true;
        }

        return fallback.OpenInstead(host, url);
    }
}

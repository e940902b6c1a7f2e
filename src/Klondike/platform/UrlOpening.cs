/*
 * Parses the URL as absolute, compares its scheme with the caller's list and passes a match to the
 * host's opener. True means only that the opener was called; a blank, unparsable or unlisted URL
 * is logged and gives false.
 */
using System;
using System.Collections.Generic;

namespace Klondike.Platform;

/// <summary>Opens only URLs whose scheme the caller allows; anything else is logged and ignored.</summary>
public static class UrlOpening
{
    public static bool OpenIfAllowed(GameHost host, string? url, IReadOnlyCollection<string> schemes)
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
                host.UrlOpener.Open(parsed.OriginalString);
                return true;
            }
        }

        host.Log.Line("URL refused: " + url);
        return false;
    }
}

using System;
using System.Collections.Generic;
using System.Text.RegularExpressions;

namespace Klondike.Platform.Hosting;

/// <summary>Opens only URLs whose scheme the caller allows; anything else is logged and ignored.</summary>
public static partial class UrlOpening
{
    /// <summary>The store's web page of an app, for a system that takes no store links.</summary>
    public const string STORE_WEB_PAGE = "https://play.google.com/store/apps/details?id=";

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
                return Open(host, parsed);
            }
        }

        host.Log.Line("URL refused: " + url);
        return false;
    }

    // A desktop seldom has a program for store links: the same app's page on the store's web site is opened instead.
    private static bool Open(GameHost host, Uri url)
    {
        if (!string.Equals(url.Scheme, "market", StringComparison.OrdinalIgnoreCase) || host.UrlOpener.HasHandler(url.Scheme))
        {
            host.UrlOpener.Open(url.OriginalString);
            return true;
        }

        // Only a plain app identifier goes into the web address, so nothing else of the link reaches it.
        Match app = StoreLink().Match(url.OriginalString);
        if (!app.Success)
        {
            host.Log.Line("No program opens " + url.OriginalString + ", and it names no app of the store");
            return false;
        }

        string page = STORE_WEB_PAGE + app.Groups["id"].Value;
        host.Log.Line("No program opens market: links, opening " + page);
        host.UrlOpener.Open(page);
        return true;
    }

    [GeneratedRegex(@"^market://details\?id=(?<id>[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z][A-Za-z0-9_]*)+)(&[^#]*)?$", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex StoreLink();
}

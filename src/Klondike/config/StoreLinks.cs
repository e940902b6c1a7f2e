using System;
using System.Collections.Generic;
using System.Text.RegularExpressions;
using Klondike.Engine.Hosting;

namespace Klondike.Config;

/// <summary>Opens links to the store, and the store's web page of the app where no program takes store links.</summary>
public static partial class StoreLinks
{
    /// <summary>The store's web page of an app, for a system that takes no store links.</summary>
    public const string STORE_WEB_PAGE = "https://play.google.com/store/apps/details?id=";

    private static readonly LinkFallback webPage = new("market", OpenWebPage);

    /// <summary>Opens the URL if its scheme is one of those allowed; see <see cref="UrlOpening"/>.</summary>
    public static bool OpenIfAllowed(GameHost host, string? url, IReadOnlyCollection<string> schemes) =>
        UrlOpening.OpenIfAllowed(host, url, schemes, webPage);

    // A desktop seldom has a program for store links: the same app's page on the store's web site is opened instead.
    private static bool OpenWebPage(GameHost host, Uri url)
    {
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

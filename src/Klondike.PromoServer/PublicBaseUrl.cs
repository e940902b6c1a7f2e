using System;
using System.Linq;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Klondike.PromoServer;

/// <summary>
/// The address the feed's picture and click links are built on: the setting "Promo:PublicBaseUrl", or
/// else the address the server listens on. Never the request's Host header, which any client can set.
/// </summary>
internal sealed class PublicBaseUrl
{
    private readonly string? configured;
    private readonly IServer server;
    private string? listening;

    /// <summary>Takes the configured address (checked by <see cref="Check"/>), or null to use the listening address.</summary>
    public PublicBaseUrl(string? configured, IServer server)
    {
        this.configured = configured;
        this.server = server;
    }

    /// <summary>The base address without a trailing slash, e.g. http://127.0.0.1:5080.</summary>
    public string Value => configured ?? (listening ??= Listening());

    /// <summary>The setting as the links use it, or null when it is unset; throws when it is not a plain web address.</summary>
    public static string? Check(string? setting)
    {
        if (string.IsNullOrWhiteSpace(setting))
        {
            return null;
        }

        if (!Uri.TryCreate(setting, UriKind.Absolute, out Uri? address)
            || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps)
            || address.Query.Length > 0
            || address.Fragment.Length > 0
            || address.UserInfo.Length > 0)
        {
            throw new InvalidOperationException(PromoServerApp.PUBLIC_BASE_URL_SETTING + " must be an absolute http or https address without query, fragment or user name");
        }

        return address.GetLeftPart(UriPartial.Path).TrimEnd('/');
    }

    private string Listening()
    {
        string[] addresses = server.Features.Get<IServerAddressesFeature>()?.Addresses.ToArray() ?? Array.Empty<string>();
        string? chosen = addresses.FirstOrDefault(a => a.StartsWith("http://", StringComparison.OrdinalIgnoreCase)) ?? addresses.FirstOrDefault();
        return chosen?.TrimEnd('/') ?? throw new InvalidOperationException("the server listens on no address");
    }
}

using System;
using System.IO;
using System.Text.Json;
using Klondike.Config;
using Klondike.Platform.Hosting;

namespace Klondike.Desktop;

/// <summary>
/// The optional "settings.json" in the data folder, read once at start: today it only names the
/// promotion server ("PromoServer", an absolute http or https address). A missing file changes
/// nothing; a file that cannot be used is logged and changes nothing.
/// </summary>
public static class SettingsFile
{
    public const string FILE_NAME = "settings.json";

    public const string PROMO_SERVER_KEY = "PromoServer";

    /// <summary>Applies the file in the data folder, if there is one, before the game is installed.</summary>
    public static void Apply(string dataDirectory, GameLog log)
    {
        string path = Path.Combine(dataDirectory, FILE_NAME);
        if (!File.Exists(path))
        {
            return;
        }

        string? fault = Read(path, out string? promoServer);
        if (fault != null)
        {
            log.Line(FILE_NAME + " ignored: " + fault);
            return;
        }

        if (promoServer != null)
        {
            Settings.PromoServer = promoServer;
            log.Line("Promotion server from " + FILE_NAME + ": " + promoServer);
        }
    }

    /// <summary>Why the file cannot be used, or null with the server address it names (null when it names none).</summary>
    private static string? Read(string path, out string? promoServer)
    {
        promoServer = null;
        try
        {
            using JsonDocument document = JsonDocument.Parse(File.ReadAllText(path));
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return "not a JSON object";
            }

            if (!document.RootElement.TryGetProperty(PROMO_SERVER_KEY, out JsonElement value))
            {
                return null;
            }

            // The address reaches every feed, picture and click request: only a plain web address will do.
            if (value.ValueKind != JsonValueKind.String
                || !Uri.TryCreate(value.GetString(), UriKind.Absolute, out Uri? address)
                || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps)
                || address.Query.Length > 0
                || address.Fragment.Length > 0
                || address.UserInfo.Length > 0)
            {
                return "\"" + PROMO_SERVER_KEY + "\" is not an http or https address without query, fragment or user name";
            }

            promoServer = address.GetLeftPart(UriPartial.Path).TrimEnd('/');
            return null;
        }
        catch (JsonException error)
        {
            return "not JSON: " + error.Message;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return "cannot be read: " + error.Message;
        }
    }
}

using System;
using System.IO;
using System.Text.Json;
using Klondike.Engine.Hosting;
using Klondike.Engine.Storage;

namespace Klondike.Config;

/// <summary>
/// The optional "settings.json" in the data folder, read once at start: today it only names the
/// promotion server ("PromoServer", an absolute http or https address). A missing file gives the
/// default options; a file that cannot be used is logged and gives them too.
/// </summary>
public static class SettingsFile
{
    public const string FILE_NAME = "settings.json";

    public const string PROMO_SERVER_KEY = "PromoServer";

    /// <summary>A settings file larger than this is not read; the game's own is one line.</summary>
    public const int MAX_FILE_BYTES = 64 * 1024;

    /// <summary>The options the file in the data folder gives; read before the game is installed.</summary>
    public static GameOptions Load(string dataDirectory, GameLog log)
    {
        string path = Path.Combine(dataDirectory, FILE_NAME);
        if (!File.Exists(path))
        {
            return new GameOptions();
        }

        // Read as the other data files are: a pipe or a huge file must not hold up the start.
        string? text;
        string? refused;
        try
        {
            text = DataFiles.ReadAllText(path, MAX_FILE_BYTES, out refused);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            log.Line(FILE_NAME + " ignored: cannot be read: " + error.Message);
            return new GameOptions();
        }

        if (text == null)
        {
            if (refused != null)
            {
                log.Line(FILE_NAME + " ignored: " + refused);
            }

            return new GameOptions();
        }

        return Parse(text, log);
    }

    /// <summary>The options a text of the file gives; a text that cannot be used is logged and gives the defaults.</summary>
    public static GameOptions Parse(string text, GameLog log)
    {
        string? fault = Read(text, out string? promoServer);
        if (fault != null)
        {
            log.Line(FILE_NAME + " ignored: " + fault);
            return new GameOptions();
        }

        if (promoServer == null)
        {
            return new GameOptions();
        }

        log.Line("Promotion server from " + FILE_NAME + ": " + promoServer);
        return new GameOptions { PromoServer = promoServer };
    }

    /// <summary>Why the text cannot be used, or null with the server address it names (null when it names none).</summary>
    private static string? Read(string text, out string? promoServer)
    {
        promoServer = null;
        try
        {
            using JsonDocument document = JsonDocument.Parse(text, JsonText.Options(MAX_FILE_BYTES));
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return "not a JSON object";
            }

            if (!document.RootElement.TryGetProperty(PROMO_SERVER_KEY, out JsonElement value))
            {
                return null;
            }

            // The address reaches every feed, picture and click request: only a plain web address will do.
            // A text that does not decode (a lone surrogate escape) is no address either.
            if (!JsonText.TryGetString(value, out string named)
                || !Uri.TryCreate(named, UriKind.Absolute, out Uri? address)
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
    }
}

using System.Globalization;
using System.Text.RegularExpressions;

namespace Klondike.PromoServer;

/// <summary>
/// The accepted forms of every query value. Anchored with \z, not $, so a trailing line break never slips through.
/// </summary>
internal static partial class QueryRules
{
    /// <summary>Largest screen side in pixels that a feed request may report.</summary>
    public const int MAX_SCREEN_SIDE = 100000;

    /// <summary>A store package identifier in reverse-domain form, at most 128 characters.</summary>
    public static bool IsPackageId(string value)
    {
        return PackageIdPattern().IsMatch(value);
    }

    /// <summary>The feed protocol version: a plain decimal number such as 1 or 1.5.</summary>
    public static bool IsVersion(string value)
    {
        return VersionPattern().IsMatch(value);
    }

    /// <summary>An operating system name in lower-case letters, at most 16.</summary>
    public static bool IsOs(string value)
    {
        return OsPattern().IsMatch(value);
    }

    /// <summary>An installation identifier: a GUID in its 8-4-4-4-12 hexadecimal form.</summary>
    public static bool IsUid(string value)
    {
        return UidPattern().IsMatch(value);
    }

    /// <summary>A language name made of ASCII letters only, at most 32.</summary>
    public static bool IsLanguage(string value)
    {
        return LanguagePattern().IsMatch(value);
    }

    /// <summary>Reads a screen side in pixels: decimal digits only, 1 to 100000.</summary>
    public static bool TryReadScreenSide(string value, out int pixels)
    {
        pixels = 0;
        if (!DigitsPattern().IsMatch(value))
        {
            return false;
        }
        pixels = int.Parse(value, NumberStyles.None, CultureInfo.InvariantCulture);
        return pixels >= 1 && pixels <= MAX_SCREEN_SIDE;
    }

    /// <summary>A catalogue record identifier, as carried by the click address.</summary>
    public static bool IsRecordId(string value)
    {
        return RecordIdPattern().IsMatch(value);
    }

    [GeneratedRegex(@"^[A-Za-z0-9._-]{1,128}\z", RegexOptions.CultureInvariant)]
    private static partial Regex PackageIdPattern();

    [GeneratedRegex(@"^[0-9]{1,6}(\.[0-9]{1,6})?\z", RegexOptions.CultureInvariant)]
    private static partial Regex VersionPattern();

    [GeneratedRegex(@"^[a-z]{1,16}\z", RegexOptions.CultureInvariant)]
    private static partial Regex OsPattern();

    [GeneratedRegex(@"^[0-9A-Fa-f]{8}-[0-9A-Fa-f]{4}-[0-9A-Fa-f]{4}-[0-9A-Fa-f]{4}-[0-9A-Fa-f]{12}\z", RegexOptions.CultureInvariant)]
    private static partial Regex UidPattern();

    [GeneratedRegex(@"^[A-Za-z]{1,32}\z", RegexOptions.CultureInvariant)]
    private static partial Regex LanguagePattern();

    // Six digits at most, so parsing can never overflow; the range check does the rest.
    [GeneratedRegex(@"^[0-9]{1,6}\z", RegexOptions.CultureInvariant)]
    private static partial Regex DigitsPattern();

    [GeneratedRegex(@"^[A-Za-z0-9_-]{1,64}\z", RegexOptions.CultureInvariant)]
    private static partial Regex RecordIdPattern();
}

/*
 * Turns a .NET culture into one of a fixed set of English language names. Name settles Chinese
 * first, from the full culture name, and looks up other languages by their two-letter code.
 */
using System.Globalization;

namespace Klondike.Promo;

/// <summary>The device language as the promotion feed names it.</summary>
public static class SystemLanguage
{
    public static string Name(CultureInfo culture)
    {
        // The full name is needed because the two-letter code is "zh" for both Chinese scripts.
        string name = culture.Name;
        if (name.StartsWith("zh", System.StringComparison.OrdinalIgnoreCase))
        {
            // A script tag or region decides: "zh-Hant" and "zh-HK" are traditional, while "zh-CN"
            // and a bare "zh" fall through to simplified.
            bool traditional = name.Contains("Hant", System.StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("TW", System.StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("HK", System.StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("MO", System.StringComparison.OrdinalIgnoreCase);
            return traditional ? "ChineseTraditional" : "ChineseSimplified";
        }

        // Regions are ignored here, so "pt-BR" gives Portuguese; a code not listed, such as the
        // invariant culture's "iv", gives Unknown.
        return culture.TwoLetterISOLanguageName switch
        {
            "af" => "Afrikaans", "ar" => "Arabic", "eu" => "Basque", "be" => "Belarusian", "bg" => "Bulgarian",
            "ca" => "Catalan", "cs" => "Czech", "da" => "Danish", "nl" => "Dutch", "en" => "English",
            "et" => "Estonian", "fo" => "Faroese", "fi" => "Finnish", "fr" => "French", "de" => "German",
            "el" => "Greek", "he" => "Hebrew", "hu" => "Hungarian", "is" => "Icelandic", "id" => "Indonesian",
            "it" => "Italian", "ja" => "Japanese", "ko" => "Korean", "lv" => "Latvian", "lt" => "Lithuanian",
            "nb" or "nn" or "no" => "Norwegian", "pl" => "Polish", "pt" => "Portuguese", "ro" => "Romanian",
            "ru" => "Russian", "sr" or "hr" or "bs" or "sh" => "SerboCroatian", "sk" => "Slovak", "sl" => "Slovenian",
            "es" => "Spanish", "sv" => "Swedish", "th" => "Thai", "tr" => "Turkish", "uk" => "Ukrainian",
            "vi" => "Vietnamese",
            _ => "Unknown",
        };
    }
}

using System;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Klondike.Engine.Storage;

/// <summary>
/// A text as the preferences file writes it, generated at build time so a save pays for no
/// reflection. Reading goes through <see cref="JsonText"/>.
/// </summary>
[JsonSerializable(typeof(string))]
internal sealed partial class PreferencesJson : JsonSerializerContext
{
}

/// <summary>
/// Reading JSON the game did not write, so that nothing in it can throw past the reader: a text
/// or a name that does not decode (a lone surrogate escape) reads as absent, and nesting is
/// limited only by the size of the file, so a deep value costs no other value.
/// </summary>
public static class JsonText
{
    /// <summary>The options every JSON file of the game is parsed with; a hand edit's trailing comma or comment is allowed.</summary>
    public static JsonDocumentOptions Options(int maxBytes) => new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,

        // No file holds more levels than bytes; the reader keeps its own stack, so depth cannot overflow ours.
        MaxDepth = Math.Max(64, maxBytes),
    };

    /// <summary>The text of a string value; false for another kind or a text that does not decode.</summary>
    public static bool TryGetString(JsonElement value, out string text)
    {
        text = string.Empty;
        if (value.ValueKind != JsonValueKind.String)
        {
            return false;
        }

        try
        {
            text = value.GetString() ?? string.Empty;
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>The name of a property; false when it does not decode.</summary>
    public static bool TryGetName(JsonProperty property, out string name)
    {
        try
        {
            name = property.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            name = string.Empty;
            return false;
        }
    }

    /// <summary>The name as the file spells it, quotes and escapes included: safe to log whatever it holds.</summary>
    public static string RawName(JsonProperty property)
    {
        string raw = property.ToString();
        bool escaped = false;
        for (int i = 1; i < raw.Length; i++)
        {
            if (escaped)
            {
                escaped = false;
            }
            else if (raw[i] == '\\')
            {
                escaped = true;
            }
            else if (raw[i] == '"')
            {
                return raw[..(i + 1)];
            }
        }

        return raw;
    }

    /// <summary>A value as the log shows it: short, and with texts as the file spells them.</summary>
    public static string Describe(JsonElement value)
    {
        string text = value.GetRawText();
        return text.Length <= 40 ? text : text[..37] + "...";
    }
}

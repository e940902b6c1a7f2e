using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text.Json;
using Klondike.Platform.Hosting;

namespace Klondike.Platform.Storage;

/// <summary>
/// Integers, floats and texts by key that outlive the program. Writes stay in memory until
/// <see cref="Save"/> hands the whole store to the data folder's writer, which puts it in one file, atomically.
/// </summary>
/// <remarks>
/// Reading never throws and never loses more than it must: a value that does not parse, or a
/// float that is not finite, is left out alone with one log line naming its key; a file that is
/// not JSON at all is kept beside as "preferences.json.bad" and the store starts empty. A failed
/// save keeps the last good file and is tried again at the next save.
/// </remarks>
public sealed class Preferences
{
    /// <summary>A store file larger than this is not read; the game's own is well under a kilobyte.</summary>
    public const int MAX_FILE_BYTES = 1024 * 1024;

    /// <summary>What a file that cannot be read at all is renamed to, beside it.</summary>
    public const string BAD_FILE_SUFFIX = ".bad";

    private readonly Dictionary<string, int> ints = new();
    private readonly Dictionary<string, float> floats = new();
    private readonly Dictionary<string, string> texts = new();
    private readonly string? path;
    private readonly GameLog log;
    private readonly DataFiles files;

    private delegate bool ValueReader<T>(JsonElement value, out T result);

    public Preferences(string? path, GameLog log)
        : this(path, log, new DataFiles(log))
    {
    }

    public Preferences(string? path, GameLog log, DataFiles files)
    {
        this.path = path;
        this.log = log;
        this.files = files;
        Read();
    }

    public int SaveCount { get; private set; }

    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || texts.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out int value) ? value : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => floats.TryGetValue(key, out float value) ? value : defaultValue;

    public string GetString(string key, string defaultValue = "") => texts.TryGetValue(key, out string? value) ? value : defaultValue;

    public void SetInt(string key, int value)
    {
        Forget(key);
        ints[key] = value;
    }

    public void SetFloat(string key, float value)
    {
        Forget(key);
        floats[key] = value;
    }

    public void SetString(string key, string value)
    {
        Forget(key);
        texts[key] = value;
    }

    public void DeleteKey(string key) => Forget(key);

    /// <summary>
    /// Hands the whole store, as it is now, to the writer and returns at once. Should the disk refuse
    /// it, that is logged once and the last good file kept.
    /// </summary>
    public FileWrite Save()
    {
        SaveCount++;
        if (path == null)
        {
            return FileWrite.Kept(string.Empty);
        }

        var document = new Dictionary<string, Dictionary<string, string>>
        {
            ["int"] = ToText(ints, v => v.ToString(CultureInfo.InvariantCulture)),
            ["float"] = ToText(floats, v => v.ToString("R", CultureInfo.InvariantCulture)),
            ["text"] = new Dictionary<string, string>(texts),
        };
        return files.Write(path, JsonSerializer.Serialize(document, PreferencesJson.Default.DictionaryStringDictionaryStringString));
    }

    private static Dictionary<string, string> ToText<T>(Dictionary<string, T> source, Func<T, string> format)
    {
        var result = new Dictionary<string, string>();
        foreach (KeyValuePair<string, T> pair in source)
        {
            result[pair.Key] = format(pair.Value);
        }

        return result;
    }

    private void Forget(string key)
    {
        ints.Remove(key);
        floats.Remove(key);
        texts.Remove(key);
    }

    private void Read()
    {
        if (path == null)
        {
            return;
        }

        string? text;
        try
        {
            text = DataFiles.ReadAllText(path, MAX_FILE_BYTES, out string? refused);
            if (refused != null)
            {
                log.Line("Preferences not read, starting empty: " + Path.GetFileName(path) + " " + refused);
                return;
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            log.Line("Preferences unreadable, starting empty: " + error.Message);
            return;
        }

        if (text == null)
        {
            return;
        }

        if (text.Trim().Length == 0)
        {
            log.Line("Preferences file empty, starting empty");
            return;
        }

        Dictionary<string, JsonElement>? document;
        try
        {
            document = JsonSerializer.Deserialize(text, PreferencesJson.Default.DictionaryStringJsonElement);
        }
        catch (JsonException error)
        {
            KeepAside(error.Message);
            return;
        }

        if (document == null)
        {
            KeepAside("the file holds no object");
            return;
        }

        ReadSection(document, "int", "an integer", ints, ReadInt);
        ReadSection(document, "float", "a finite number", floats, ReadFloat);
        ReadSection(document, "text", "a text", texts, ReadText);
    }

    // Each value stands alone: one that does not read is left out, and the others still count.
    private void ReadSection<T>(Dictionary<string, JsonElement> document, string name, string kind, Dictionary<string, T> into, ValueReader<T> read)
    {
        if (!document.TryGetValue(name, out JsonElement section) || section.ValueKind == JsonValueKind.Null)
        {
            return;
        }

        if (section.ValueKind != JsonValueKind.Object)
        {
            log.Line("Preferences \"" + name + "\" not read, their defaults are used: not an object");
            return;
        }

        foreach (JsonProperty property in section.EnumerateObject())
        {
            if (read(property.Value, out T result))
            {
                into[property.Name] = result;
            }
            else
            {
                log.Line("Preference \"" + property.Name + "\" not read, its default is used: " + Describe(property.Value) + " is not " + kind);
            }
        }
    }

    private static bool ReadInt(JsonElement value, out int number)
    {
        number = 0;
        return value.ValueKind switch
        {
            JsonValueKind.String => int.TryParse(value.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out number),
            JsonValueKind.Number => value.TryGetInt32(out number),
            _ => false,
        };
    }

    // A clock or a total that is infinite or not a number cannot have come from play.
    private static bool ReadFloat(JsonElement value, out float number)
    {
        number = 0f;
        bool read = value.ValueKind switch
        {
            JsonValueKind.String => float.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out number),
            JsonValueKind.Number => float.TryParse(value.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out number),
            _ => false,
        };
        return read && float.IsFinite(number);
    }

    private static bool ReadText(JsonElement value, out string text)
    {
        text = value.ValueKind == JsonValueKind.String ? value.GetString()! : string.Empty;
        return value.ValueKind == JsonValueKind.String;
    }

    // Short and quoted, so the line says what was there without copying a long value into the log.
    private static string Describe(JsonElement value)
    {
        string text = value.ValueKind == JsonValueKind.String ? "\"" + value.GetString() + "\"" : value.GetRawText();
        return text.Length <= 40 ? text : text[..37] + "...";
    }

    /// <summary>A file that is not JSON at all is kept beside for the player, and the store starts empty.</summary>
    private void KeepAside(string why)
    {
        string bad = path + BAD_FILE_SUFFIX;
        try
        {
            File.Move(path!, bad, overwrite: true);
            log.Line("Preferences unreadable, kept as " + Path.GetFileName(bad) + ", starting empty: " + why);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            log.Line("Preferences unreadable, starting empty: " + why);
        }
    }
}

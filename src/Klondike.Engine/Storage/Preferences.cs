using System;
using System.Buffers;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text;
using System.Text.Json;
using Klondike.Engine.Hosting;

namespace Klondike.Engine.Storage;

/// <summary>
/// Integers, floats and texts by key that outlive the program. Writes stay in memory until
/// <see cref="Save"/> hands the whole store to the data folder's writer, which puts it in one file, atomically.
/// </summary>
/// <remarks>
/// Reading never throws and never loses more than it must: a value that does not parse (a lone
/// surrogate among them), a float that is not finite, or a value outside what its key may hold is
/// not given (its default is), with one log line, and is written back as the file had it until the
/// key is set; a name that does not parse is left out alone with one log line; a section the store
/// does not know is logged once and written back as it was; a file that
/// is not JSON at all, or too large to be the store's, is kept beside as "preferences.json.bad"
/// before anything is written over it, and the store starts empty. A failed save keeps the last
/// good file and is tried again at the next save.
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

    /// <summary>Sections the store does not know, each as the file spelled it: written back as they were.</summary>
    private readonly List<string> unknownSections = new();

    /// <summary>Values of the file the store does not give, each with its section and as the file spelled it: written back as they were until the key is set.</summary>
    private readonly Dictionary<string, (string Section, string Raw)> unread = new();

    /// <summary>Every value as the file spelled it, until its key is set: what a value later refused is written back as.</summary>
    private readonly Dictionary<string, (string Section, string Raw)> asRead = new();

    /// <summary>Set when a file that could not be read could not be kept aside either.</summary>
    private bool keepsUnreadFile;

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

        // The file that could not be read is not written over: the player may still want what it holds.
        if (keepsUnreadFile)
        {
            return FileWrite.Refused(path, "the unread file is kept");
        }

        return files.Write(path, WithUnknownSections(Text()));
    }

    /// <summary>
    /// Declares the values a whole-number key may hold: a stored value outside them is dropped, with
    /// one log line, and its default is used.
    /// </summary>
    public void Expect(string key, int min, int max)
    {
        if (ints.TryGetValue(key, out int value) && (value < min || value > max))
        {
            Unread(key, "int", value.ToString(CultureInfo.InvariantCulture), " is not from "
                + min.ToString(CultureInfo.InvariantCulture) + " to " + max.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// Declares the only values a whole-number key may hold: a stored value that is none of them is
    /// not given, with one log line, and its default is used.
    /// </summary>
    public void Expect(string key, IReadOnlyList<int> values)
    {
        if (ints.TryGetValue(key, out int value) && !Contains(values, value))
        {
            var all = new string[values.Count];
            for (int i = 0; i < all.Length; i++)
            {
                all[i] = values[i].ToString(CultureInfo.InvariantCulture);
            }

            Unread(key, "int", value.ToString(CultureInfo.InvariantCulture), " is not one of " + string.Join(", ", all));
        }
    }

    /// <summary>
    /// Declares what a text key must be (<paramref name="what"/> says it for the log): a stored text
    /// that is not is not given, with one log line, and its default is used.
    /// </summary>
    public void Expect(string key, Func<string, bool> valid, string what)
    {
        if (texts.TryGetValue(key, out string? value) && !valid(value))
        {
            Unread(key, "text", value, " is not " + what);
        }
    }

    /// <summary>
    /// Declares the values a float key may hold, from <paramref name="min"/> up to but not including
    /// <paramref name="below"/>: a stored value outside them is dropped, with one log line, and its default is used.
    /// </summary>
    public void Expect(string key, float min, float below)
    {
        if (floats.TryGetValue(key, out float value) && (value < min || value >= below))
        {
            Unread(key, "float", value.ToString("R", CultureInfo.InvariantCulture), value < min
                ? " is below " + min.ToString("R", CultureInfo.InvariantCulture)
                : " is not below " + ((double)below).ToString("0", CultureInfo.InvariantCulture));
        }
    }

    private static bool Contains(IReadOnlyList<int> values, int value)
    {
        foreach (int allowed in values)
        {
            if (allowed == value)
            {
                return true;
            }
        }

        return false;
    }

    // Read, but not for the game: its default stands in, and the file keeps the value as it was.
    private void Unread(string key, string section, string value, string why)
    {
        string raw = asRead.TryGetValue(key, out (string Section, string Raw) read) && read.Section == section
            ? read.Raw
            : JsonSerializer.Serialize(value, PreferencesJson.Default.String);
        Forget(key);
        unread[key] = (section, raw);
        log.Line("Preference \"" + key + "\" not read, its default is used: " + (section == "text" ? raw : value) + why);
    }

    // The three sections as the store has always written them, each value a text; a value the store
    // did not read goes back in its section as the file spelled it.
    private string Text()
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, SkipValidation = true }))
        {
            writer.WriteStartObject();
            WriteSection(writer, "int", ints, v => v.ToString(CultureInfo.InvariantCulture));
            WriteSection(writer, "float", floats, v => v.ToString("R", CultureInfo.InvariantCulture));
            WriteSection(writer, "text", texts, v => v);
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private void WriteSection<T>(Utf8JsonWriter writer, string name, Dictionary<string, T> values, Func<T, string> format)
    {
        writer.WriteStartObject(name);
        foreach (KeyValuePair<string, T> pair in values)
        {
            writer.WriteString(pair.Key, format(pair.Value));
        }

        foreach (KeyValuePair<string, (string Section, string Raw)> pair in unread)
        {
            if (pair.Value.Section == name)
            {
                writer.WritePropertyName(pair.Key);
                writer.WriteRawValue(pair.Value.Raw, skipInputValidation: true);
            }
        }

        writer.WriteEndObject();
    }

    // The known sections as the store has always written them, then the others as the file had them.
    private string WithUnknownSections(string json)
    {
        if (unknownSections.Count == 0)
        {
            return json;
        }

        int end = json.LastIndexOf('}');
        return json[..end].TrimEnd() + ",\n  " + string.Join(",\n  ", unknownSections) + "\n}";
    }

    private void Forget(string key)
    {
        ints.Remove(key);
        floats.Remove(key);
        texts.Remove(key);
        unread.Remove(key);
        asRead.Remove(key);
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
                // A huge file is no store of ours, but it may be the player's: it is kept, not written over.
                if (File.Exists(path))
                {
                    KeepAside(refused);
                }
                else
                {
                    log.Line("Preferences not read, starting empty: " + Path.GetFileName(path) + " " + refused);
                }

                return;
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            if (IsPlainFile(path))
            {
                KeepAside(error.Message);
            }
            else
            {
                log.Line("Preferences unreadable, starting empty: " + error.Message);
            }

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

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, JsonText.Options(MAX_FILE_BYTES));
        }
        catch (JsonException error)
        {
            KeepAside(error.Message);
            return;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                KeepAside("the file holds no object");
                return;
            }

            foreach (JsonProperty section in document.RootElement.EnumerateObject())
            {
                JsonText.TryGetName(section, out string name);
                switch (name)
                {
                    case "int":
                        ReadSection(section, name, "an integer", ints, ReadInt);
                        break;
                    case "float":
                        ReadSection(section, name, "a finite number", floats, ReadFloat);
                        break;
                    case "text":
                        ReadSection(section, name, "a text", texts, JsonText.TryGetString);
                        break;
                    default:
                        // A section of a later version, or a damaged name: what it holds stays in the file.
                        unknownSections.Add(section.ToString());
                        log.Line("Preferences section " + JsonText.RawName(section) + " not known, kept as it is");
                        break;
                }
            }
        }
    }

    // Each value stands alone: one that does not read is left out, and the others still count.
    private void ReadSection<T>(JsonProperty section, string name, string kind, Dictionary<string, T> into, ValueReader<T> read)
    {
        if (section.Value.ValueKind == JsonValueKind.Null)
        {
            return;
        }

        if (section.Value.ValueKind != JsonValueKind.Object)
        {
            log.Line("Preferences \"" + section.Name + "\" not read, their defaults are used: not an object");
            return;
        }

        foreach (JsonProperty property in section.Value.EnumerateObject())
        {
            if (!JsonText.TryGetName(property, out string key))
            {
                log.Line("Preference " + JsonText.RawName(property) + " not read: its name is not text");
            }
            else if (read(property.Value, out T result))
            {
                into[key] = result;
                asRead[key] = (name, property.Value.GetRawText());
            }
            else
            {
                unread[key] = (name, property.Value.GetRawText());
                log.Line("Preference \"" + key + "\" not read, its default is used: " + JsonText.Describe(property.Value) + " is not " + kind);
            }
        }
    }

    // Written by the store as plain digits: a space, a group separator or a fraction is no count of ours.
    private static bool ReadInt(JsonElement value, out int number)
    {
        number = 0;
        if (value.ValueKind == JsonValueKind.Number)
        {
            return value.TryGetInt32(out number);
        }

        return JsonText.TryGetString(value, out string text)
            && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out number);
    }

    // A clock or a total that is infinite or not a number cannot have come from play.
    private static bool ReadFloat(JsonElement value, out float number)
    {
        number = 0f;
        string text;
        if (value.ValueKind == JsonValueKind.Number)
        {
            text = value.GetRawText();
        }
        else if (!JsonText.TryGetString(value, out text))
        {
            return false;
        }

        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out number) && float.IsFinite(number);
    }

    private static bool IsPlainFile(string path)
    {
        var entry = new FileInfo(path);
        return entry.Exists && entry.LinkTarget == null;
    }

    /// <summary>
    /// A file the store cannot read is kept beside for the player, and the store starts empty. When
    /// it cannot be moved, the store writes nothing over it.
    /// </summary>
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
            keepsUnreadFile = true;
            log.Line("Preferences unreadable, starting empty, the file is not written over: " + why);
        }
    }
}

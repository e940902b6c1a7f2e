/*
 * Keeps values in three dictionaries, one per type, which the constructor fills from a JSON file
 * and Save writes back as a whole. Each setter first removes the key from all three, so setting a
 * key also replaces a value of another type. In the file every value is text in the invariant
 * culture, grouped by type, so it reads the same under any system language. With a null path the
 * store lives in memory only.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text.Json;

namespace Klondike.Platform;

/// <summary>
/// Integers, floats and texts by key that outlive the program. Writes stay in memory until
/// <see cref="Save"/> writes the whole store to one file, atomically.
/// </summary>
public sealed class Preferences
{
    private readonly Dictionary<string, int> ints = new();
    private readonly Dictionary<string, float> floats = new();
    private readonly Dictionary<string, string> texts = new();
    private readonly string? path;
    private readonly GameLog log;

    public Preferences(string? path, GameLog log)
    {
        this.path = path;
        this.log = log;
        // Comes last because Read uses both fields: the path to open and the log to report an
        // unreadable file.
        Read();
    }

    public int SaveCount { get; private set; }

    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || texts.ContainsKey(key);

    /// <summary>
    /// A key held under another type counts as missing: after SetFloat("a", 1.5f), GetInt("a")
    /// returns the default.
    /// </summary>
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

    public void Save()
    {
        // Counted before the path check, so a store without a file counts its saves too.
        SaveCount++;
        if (path == null)
        {
            return;
        }

        // The "R" format writes a float so that parsing gives back the same value.
        var document = new Dictionary<string, Dictionary<string, string>>
        {
            ["int"] = ToText(ints, v => v.ToString(CultureInfo.InvariantCulture)),
            ["float"] = ToText(floats, v => v.ToString("R", CultureInfo.InvariantCulture)),
            ["text"] = new Dictionary<string, string>(texts),
        };
        AtomicFile.WriteAllText(path, JsonSerializer.Serialize(document, new JsonSerializerOptions { WriteIndented = true }));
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
        // A missing file is the normal first start, so the store stays empty and nothing is
        // logged.
        if (path == null || !File.Exists(path))
        {
            return;
        }

        try
        {
            var document = JsonSerializer.Deserialize<Dictionary<string, Dictionary<string, string>>>(File.ReadAllText(path));
            if (document == null)
            {
                return;
            }

            foreach (KeyValuePair<string, string> pair in Section(document, "int"))
            {
                // One bad value fails the whole load: "3000000000" is above the int range, so
                // Parse throws and the catch below empties the store.
                ints[pair.Key] = int.Parse(pair.Value, NumberStyles.Integer, CultureInfo.InvariantCulture);
            }

            foreach (KeyValuePair<string, string> pair in Section(document, "float"))
            {
                floats[pair.Key] = float.Parse(pair.Value, NumberStyles.Float, CultureInfo.InvariantCulture);
            }

            foreach (KeyValuePair<string, string> pair in Section(document, "text"))
            {
                texts[pair.Key] = pair.Value;
            }
        }
        catch (Exception error) when (error is JsonException or FormatException or OverflowException or IOException or UnauthorizedAccessException)
        {
            // Entries read before the fault are already stored, so all three are cleared rather
            // than leaving a half-loaded mix.
            ints.Clear();
            floats.Clear();
            texts.Clear();
            log.Line("Preferences unreadable, starting empty: " + error.Message);
        }
    }

    private static Dictionary<string, string> Section(Dictionary<string, Dictionary<string, string>> document, string name)
    {
        // A missing or null section counts as empty, so a file without "float" still loads its
        // other values.
        return document.TryGetValue(name, out Dictionary<string, string>? section) && section != null ? section : new Dictionary<string, string>();
    }
}

using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;

namespace Klondike.Desktop.Tests;

/// <summary>
/// A temporary XDG_DATA_HOME that outlives the game runs of one test, so a test can prepare the
/// game's files before it starts and read them after it quits. Deleted on dispose.
/// </summary>
public sealed class DataHome : IDisposable
{
    public DataHome()
        : this(Path.Combine(Path.GetTempPath(), "klondike-window-" + Guid.NewGuid().ToString("N")))
    {
    }

    /// <summary>A folder whose "Klondike" is the game's data folder, such as a Wine prefix's roaming AppData.</summary>
    public DataHome(string root)
    {
        Root = root;
        Directory.CreateDirectory(GameFolder);
    }

    /// <summary>What XDG_DATA_HOME is set to.</summary>
    public string Root { get; }

    /// <summary>The game's own folder inside it.</summary>
    public string GameFolder => Path.Combine(Root, "Klondike");

    /// <summary>The saved game, "GameState.xml".</summary>
    public string SavedGamePath => Path.Combine(GameFolder, "GameState.xml");

    /// <summary>The log of the last run, "klondike.log".</summary>
    public string LogPath => Path.Combine(GameFolder, "klondike.log");

    /// <summary>The preferences store, "preferences.json".</summary>
    public string PreferencesPath => Path.Combine(GameFolder, "preferences.json");

    /// <summary>
    /// Writes the preferences store as the game keeps it: sections "int", "float" and "text" of string values.
    /// </summary>
    public void WritePreferences(IReadOnlyDictionary<string, int> ints, IReadOnlyDictionary<string, float>? floats = null)
    {
        var document = new Dictionary<string, Dictionary<string, string>>
        {
            ["int"] = new(),
            ["float"] = new(),
            ["text"] = new(),
        };
        foreach (KeyValuePair<string, int> pair in ints)
        {
            document["int"][pair.Key] = pair.Value.ToString(CultureInfo.InvariantCulture);
        }

        foreach (KeyValuePair<string, float> pair in floats ?? new Dictionary<string, float>())
        {
            document["float"][pair.Key] = pair.Value.ToString("R", CultureInfo.InvariantCulture);
        }

        File.WriteAllText(PreferencesPath, JsonSerializer.Serialize(document));
    }

    /// <summary>Writes "settings.json", which points the game at a promotion server.</summary>
    public void WriteSettings(string promoServer)
    {
        File.WriteAllText(Path.Combine(GameFolder, "settings.json"), JsonSerializer.Serialize(new Dictionary<string, string> { ["PromoServer"] = promoServer }));
    }

    /// <summary>
    /// Points the game at a loopback port where nothing listens: no banner or interstitial can load
    /// over the table, whatever runs on the default port of this machine.
    /// </summary>
    public void KeepOffline()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        WriteSettings("http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The played time the preferences store holds, by the game's own clock: its largest "Total Time"
    /// of any rule set; 0 before the game has written one, null while the file cannot be read.
    /// </summary>
    public float? StoredPlayedTime()
    {
        try
        {
            using JsonDocument document = JsonDocument.Parse(File.ReadAllText(PreferencesPath));
            float played = 0f;
            if (document.RootElement.TryGetProperty("float", out JsonElement floats))
            {
                foreach (JsonProperty value in floats.EnumerateObject())
                {
                    if (value.Name.EndsWith("Total Time", StringComparison.Ordinal) && value.Value.GetString() is string text)
                    {
                        played = Math.Max(played, float.Parse(text, CultureInfo.InvariantCulture));
                    }
                }
            }

            return played;
        }
        catch (Exception error) when (error is IOException or JsonException)
        {
            return null;
        }
    }

    /// <summary>Puts a saved game in place for the next start.</summary>
    public void WriteSavedGame(string xml) => File.WriteAllText(SavedGamePath, xml);

    /// <summary>The log as it stands; the game keeps it open for writing.</summary>
    public string ReadLog()
    {
        if (!File.Exists(LogPath))
        {
            return string.Empty;
        }

        using var stream = new FileStream(LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Deletes the folder with everything the game wrote into it.</summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A temporary folder left behind is harmless.
        }
    }
}

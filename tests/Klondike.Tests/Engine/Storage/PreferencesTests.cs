using System;
using System.Globalization;
using System.IO;
using System.Text;
using Klondike.Engine.Hosting;
using Klondike.Engine.Storage;
using Klondike.Tests.Support;
using Xunit;

namespace Klondike.Tests.Engine.Storage;

/// <summary>The store by itself: reads with defaults, what a save hands to the next start, and what a bad file costs.</summary>
public sealed class PreferencesTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly GameLog log = new(null, toConsole: false, keepLines: true);

    private string StoreFile => Path.Combine(folder.Path, "preferences.json");

    public void Dispose()
    {
        log.Dispose();
        folder.Dispose();
    }

    /// <summary>The writes, in order, to one key; then the key read as each kind with a default of its own.</summary>
    [Theory]
    [InlineData("", -1, -1f, "default", false)]
    [InlineData("int 5", 5, -1f, "default", true)]
    [InlineData("float 2.5", -1, 2.5f, "default", true)]
    [InlineData("text five", -1, -1f, "five", true)]
    [InlineData("int 5, text five", -1, -1f, "five", true)]
    [InlineData("text five, float 2.5", -1, 2.5f, "default", true)]
    [InlineData("int 5, int 6", 6, -1f, "default", true)]
    [InlineData("int 5, delete", -1, -1f, "default", false)]
    public void AKeyReadsItsDefaultUntilSetAndHoldsOnlyTheKindSetLast(string writes, int asInt, float asFloat, string asText, bool has)
    {
        var prefs = new Preferences(StoreFile, log);
        foreach (string write in writes.Split(", ", StringSplitOptions.RemoveEmptyEntries))
        {
            string[] parts = write.Split(' ');
            switch (parts[0])
            {
                case "int":
                    prefs.SetInt("Key", int.Parse(parts[1], CultureInfo.InvariantCulture));
                    break;
                case "float":
                    prefs.SetFloat("Key", float.Parse(parts[1], CultureInfo.InvariantCulture));
                    break;
                case "text":
                    prefs.SetString("Key", parts[1]);
                    break;
                case "delete":
                    prefs.DeleteKey("Key");
                    break;
            }
        }

        Assert.Equal((asInt, asFloat, asText, has), (prefs.GetInt("Key", -1), prefs.GetFloat("Key", -1f), prefs.GetString("Key", "default"), prefs.HasKey("Key")));
    }

    [Theory]
    [InlineData("int", "Runs", "0")]
    [InlineData("int", "Cover", "-2147483648")]
    [InlineData("int", "Best Score", "2147483647")]
    [InlineData("float", "Time", "0.1")]
    [InlineData("float", "Third", "0.33333334")]
    [InlineData("float", "Largest", "3.4028235E+38")]
    [InlineData("float", "Smallest", "1E-45")]
    [InlineData("float", "Minus Zero", "-0")]
    [InlineData("text", "UID", "")]
    [InlineData("text", "Quoted", "\"quoted\" \\ back\\slash")]
    [InlineData("text", "Émoji 😀", "é € 😀")]
    [InlineData("text", "Lines", "one\ntwo\tthree\u0001")]
    [InlineData("text", "Markup", "<a href='x'>&amp;</a>")]
    public void ASavedValueReadsTheSameInTheNextStore(string kind, string key, string value)
    {
        var prefs = new Preferences(StoreFile, log);
        prefs.SetInt("Other", 42);
        switch (kind)
        {
            case "int":
                prefs.SetInt(key, int.Parse(value, CultureInfo.InvariantCulture));
                break;
            case "float":
                prefs.SetFloat(key, float.Parse(value, CultureInfo.InvariantCulture));
                break;
            case "text":
                prefs.SetString(key, value);
                break;
        }

        Assert.True(prefs.Save().Wait());
        var next = new Preferences(StoreFile, log);

        // Floats bit for bit: minus zero and the smallest denormal are values of their own.
        string read = kind switch
        {
            "int" => next.GetInt(key, 1).ToString(CultureInfo.InvariantCulture),
            "float" => BitConverter.SingleToInt32Bits(next.GetFloat(key, 1f)).ToString(CultureInfo.InvariantCulture),
            _ => next.GetString(key, "not read"),
        };
        string written = kind == "float" ? BitConverter.SingleToInt32Bits(float.Parse(value, CultureInfo.InvariantCulture)).ToString(CultureInfo.InvariantCulture) : value;
        Assert.Equal((written, 42), (read, next.GetInt("Other")));
        Assert.Empty(log.Lines);
    }

    /// <summary>One value of the file does not read as its section's kind; everything else does.</summary>
    [Theory]
    [InlineData("int", "\"1.5\"", "\"1.5\" is not an integer")]
    [InlineData("int", "1.5", "1.5 is not an integer")]
    [InlineData("int", "true", "true is not an integer")]
    [InlineData("int", "{}", "{} is not an integer")]
    [InlineData("int", "\"xxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxx\"", "\"xxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxx... is not an integer")]
    [InlineData("float", "\"1e39\"", "\"1e39\" is not a finite number")]
    [InlineData("float", "1e39", "1e39 is not a finite number")]
    [InlineData("float", "\"0x10\"", "\"0x10\" is not a finite number")]
    [InlineData("float", "[]", "[] is not a finite number")]
    [InlineData("text", "5", "5 is not a text")]
    [InlineData("text", "[\"a\"]", "[\"a\"] is not a text")]
    public void AValueThatDoesNotReadIsDroppedAloneWithOneLogLine(string section, string bad, string why)
    {
        string Value(string name) => section == name ? ", \"Bad\": " + bad : string.Empty;
        File.WriteAllText(StoreFile, "{ \"int\": { \"Runs\": \"7\", \"Count\": 5" + Value("int")
            + " }, \"float\": { \"Time\": \"42.5\", \"Ratio\": 0.25" + Value("float")
            + " }, \"text\": { \"UID\": \"abc\"" + Value("text") + " } }");

        var prefs = new Preferences(StoreFile, log);

        Assert.Equal((7, 5, 42.5f, 0.25f, "abc", false), (prefs.GetInt("Runs"), prefs.GetInt("Count"), prefs.GetFloat("Time"), prefs.GetFloat("Ratio"), prefs.GetString("UID"), prefs.HasKey("Bad")));
        Assert.Equal(new[] { "Preference \"Bad\" not read, its default is used: " + why }, log.Lines);
    }

    /// <summary>
    /// A value the store does not give, because it does not parse or is none its key may hold: its
    /// default is read, one line names the key, every save writes it back as the file had it, and
    /// only setting the key replaces it.
    /// </summary>
    [Theory]
    [InlineData("int", "\"-4\"", "range", "Preference \"Key\" not read, its default is used: -4 is not from 0 to 9")]
    [InlineData("int", "\"2\"", "choices", "Preference \"Key\" not read, its default is used: 2 is not one of 0, 3, 1")]
    [InlineData("int", "\"seven\"", "range", "Preference \"Key\" not read, its default is used: \"seven\" is not an integer")]
    [InlineData("int", "[1, {\"a\": null}]", "range", "Preference \"Key\" not read, its default is used: [1, {\"a\": null}] is not an integer")]
    [InlineData("float", "\"1e30\"", "range", "Preference \"Key\" not read, its default is used: 1E+30 is not below 100")]
    [InlineData("float", "\"-0.5\"", "range", "Preference \"Key\" not read, its default is used: -0.5 is below 0")]
    [InlineData("text", "\"not a guid\"", "guid", "Preference \"Key\" not read, its default is used: \"not a guid\" is not a GUID")]
    public void AValueNotReadIsWrittenBackAsTheFileHadItUntilItsKeyIsSet(string section, string raw, string expected, string line)
    {
        File.WriteAllText(StoreFile, "{ \"" + section + "\": { \"Key\": " + raw + ", \"Other\": \"5\" } }");
        var prefs = new Preferences(StoreFile, log);
        switch (expected)
        {
            case "range" when section == "int":
                prefs.Expect("Key", 0, 9);
                break;
            case "range":
                prefs.Expect("Key", 0f, 100f);
                break;
            case "choices":
                prefs.Expect("Key", new[] { 0, 3, 1 });
                break;
            case "guid":
                prefs.Expect("Key", text => Guid.TryParseExact(text, "D", out _), "a GUID");
                break;
        }

        Assert.Equal((false, 8, 8f, "default"), (prefs.HasKey("Key"), prefs.GetInt("Key", 8), prefs.GetFloat("Key", 8f), prefs.GetString("Key", "default")));
        Assert.Equal(new[] { line }, log.Lines);

        prefs.SetInt("Unrelated", 1);
        Assert.True(prefs.Save().Wait());
        using (var written = System.Text.Json.JsonDocument.Parse(File.ReadAllText(StoreFile)))
        {
            Assert.Equal(System.Text.Json.JsonDocument.Parse(raw).RootElement.GetRawText(), written.RootElement.GetProperty(section).GetProperty("Key").GetRawText());
        }

        prefs.SetInt("Key", 3);
        Assert.True(prefs.Save().Wait());
        var next = new Preferences(StoreFile, log);
        Assert.Equal((3, false), (next.GetInt("Key"), File.ReadAllText(StoreFile).Contains(raw, StringComparison.Ordinal)));
    }

    [Fact]
    public void ASectionThatIsNotAnObjectIsDroppedAloneWithOneLogLine()
    {
        File.WriteAllText(StoreFile, "{ \"int\": 7, \"float\": { \"Time\": \"42.5\" }, \"text\": { \"UID\": \"abc\" } }");

        var prefs = new Preferences(StoreFile, log);

        Assert.Equal((42.5f, "abc"), (prefs.GetFloat("Time"), prefs.GetString("UID")));
        Assert.Equal(new[] { "Preferences \"int\" not read, their defaults are used: not an object" }, log.Lines);
    }

    /// <summary>
    /// A store file that does not read at all: the store starts empty with one log line, a file that
    /// is there but no store is kept beside as it was, and the next save and start work again.
    /// </summary>
    [Theory]
    [InlineData("null", "Preferences unreadable, kept as preferences.json.bad, starting empty: the file holds no object", true)]
    [InlineData("[1, 2]", "Preferences unreadable, kept as preferences.json.bad, starting empty: ", true)]
    [InlineData("\"Runs\"", "Preferences unreadable, kept as preferences.json.bad, starting empty: ", true)]
    [InlineData("bytes that are not UTF-8", "Preferences unreadable, kept as preferences.json.bad, starting empty: ", true)]
    [InlineData(" \n\t ", "Preferences file empty, starting empty", false)]
    [InlineData("a store over 1 MiB", "Preferences unreadable, kept as preferences.json.bad, starting empty: it is larger than 1 MiB", true)]
    [InlineData("a link that leads back to itself", "Preferences unreadable, starting empty: ", false)]
    public void AnUnreadableFileReadsAsAnEmptyStoreWithOneLogLine(string content, string line, bool keptAside)
    {
        byte[] bytes = content switch
        {
            "bytes that are not UTF-8" => new byte[] { 0x7b, 0xff, 0xfe, 0x7d },
            "a store over 1 MiB" => Encoding.UTF8.GetBytes("{ \"int\": { \"Runs\": \"7\" } }" + new string(' ', Preferences.MAX_FILE_BYTES)),
            _ => Encoding.UTF8.GetBytes(content),
        };
        if (content == "a link that leads back to itself")
        {
            string other = Path.Combine(folder.Path, "other.json");
            File.CreateSymbolicLink(StoreFile, other);
            File.CreateSymbolicLink(other, StoreFile);
        }
        else
        {
            File.WriteAllBytes(StoreFile, bytes);
        }

        var prefs = new Preferences(StoreFile, log);

        Assert.False(prefs.HasKey("Runs"));
        Assert.StartsWith(line, Assert.Single(log.Lines), StringComparison.Ordinal);
        string bad = StoreFile + Preferences.BAD_FILE_SUFFIX;
        Assert.Equal(keptAside, File.Exists(bad));
        if (keptAside)
        {
            Assert.Equal(bytes, File.ReadAllBytes(bad));
        }

        prefs.SetInt("Runs", 3);
        Assert.True(prefs.Save().Wait());
        Assert.Equal(3, new Preferences(StoreFile, log).GetInt("Runs"));
        Assert.Single(log.Lines);
    }
}

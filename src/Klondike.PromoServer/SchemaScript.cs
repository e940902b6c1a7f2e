using System.IO;

namespace Klondike.PromoServer;

/// <summary>The tables each store is made of, as the script built into the server writes them.</summary>
internal static class SchemaScript
{
    /// <summary>The version of the tables the scripts make; a database of a later one is refused.</summary>
    public const int VERSION = 1;

    /// <summary>The script for one store: "sqlite" or "postgresql".</summary>
    public static string Read(string store)
    {
        using Stream stream = typeof(SchemaScript).Assembly.GetManifestResourceStream("Schema." + store + ".sql")
            ?? throw new FileNotFoundException("the server was built without its " + store + " script");
        using StreamReader reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}

namespace Klondike.PromoServer.Tests;

/// <summary>The two stores the server writes to; a test over both takes one as its first value.</summary>
public enum StoreKind
{
    Sqlite,
    Postgres,
}

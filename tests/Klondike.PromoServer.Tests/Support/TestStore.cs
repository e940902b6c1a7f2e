using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using Npgsql;

namespace Klondike.PromoServer.Tests;

/// <summary>
/// A store of the given kind for one test, empty at first: a data folder of its own, and on PostgreSQL a
/// database of its own as well, dropped on dispose. Read the way an operator would, outside the server.
/// </summary>
internal sealed class TestStore : IDisposable
{
    private readonly TempFolder folder = new TempFolder();
    private readonly string? database;

    public TestStore(StoreKind kind)
    {
        Kind = kind;
        if (kind == StoreKind.Postgres)
        {
            database = TestPostgres.CreateDatabase();
            ConnectionString = TestPostgres.ConnectionStringFor(database);
        }
    }

    public StoreKind Kind { get; }

    /// <summary>The server's data folder; on SQLite it holds the store.</summary>
    public string DataFolder => folder.Path;

    /// <summary>The PostgreSQL database's connection string (with the password), or null on SQLite.</summary>
    public string? ConnectionString { get; }

    /// <summary>The store as the server names it in its log and refusals: the file's path, or the database without its password.</summary>
    public string Name
    {
        get
        {
            if (ConnectionString is null)
            {
                return Path.Combine(DataFolder, SqliteStore.FILE_NAME);
            }

            NpgsqlConnectionStringBuilder settings = new NpgsqlConnectionStringBuilder(ConnectionString);
            return "postgresql://" + settings.Username + "@" + settings.Host + ":" + settings.Port.ToString(CultureInfo.InvariantCulture) + "/" + settings.Database;
        }
    }

    /// <summary>The password the server logs in with, which nothing it writes may show; null on SQLite.</summary>
    public string? Password => ConnectionString is null ? null : new NpgsqlConnectionStringBuilder(ConnectionString).Password;

    /// <summary>Command-line settings for a server started in this process.</summary>
    public string[] Settings => ConnectionString is null ? Array.Empty<string>() : new[] { "--" + PromoServerApp.DATABASE_SETTING + "=" + ConnectionString };

    /// <summary>
    /// Environment for a server started as its own process: the connection string goes there, not on the
    /// command line, where any user's process list would show its password.
    /// </summary>
    public IReadOnlyDictionary<string, string> Environment => ConnectionString is null
        ? new Dictionary<string, string>()
        : new Dictionary<string, string> { ["Promo__Database"] = ConnectionString };

    /// <summary>Every row of the query, each column as invariant text (times in round-trip form).</summary>
    public List<string[]> ReadRows(string sql)
    {
        if (ConnectionString is null)
        {
            return DatabaseFile.ReadRows(Name, sql);
        }

        using NpgsqlConnection connection = new NpgsqlConnection(ConnectionString);
        connection.Open();
        using NpgsqlCommand command = new NpgsqlCommand(sql, connection);
        using NpgsqlDataReader reader = command.ExecuteReader();
        List<string[]> rows = new List<string[]>();
        while (reader.Read())
        {
            string[] row = new string[reader.FieldCount];
            for (int i = 0; i < row.Length; i++)
            {
                row[i] = reader.GetValue(i) switch
                {
                    DateTime time => time.ToString("O", CultureInfo.InvariantCulture),
                    DateOnly day => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
                    object value => Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty,
                };
            }

            rows.Add(row);
        }

        return rows;
    }

    /// <summary>The one number a query such as "SELECT COUNT(*) FROM clicks" gives.</summary>
    public long Number(string sql)
    {
        return long.Parse(ReadRows(sql)[0][0], CultureInfo.InvariantCulture);
    }

    /// <summary>Changes the store from outside, as another program or an operator might.</summary>
    public void Execute(string sql)
    {
        if (ConnectionString is null)
        {
            DatabaseFile.Execute(Name, sql);
            return;
        }

        using NpgsqlConnection connection = new NpgsqlConnection(ConnectionString);
        connection.Open();
        using NpgsqlCommand command = new NpgsqlCommand(sql, connection);
        command.ExecuteNonQuery();
    }

    public void Dispose()
    {
        if (database != null)
        {
            TestPostgres.DropDatabase(database);
        }

        folder.Dispose();
    }
}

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
    private readonly TempFolder? folder;
    private readonly string? admin;
    private readonly string? database;
    private readonly bool owned;

    /// <summary>A store of the kind; on PostgreSQL, a database on the shared test cluster.</summary>
    public TestStore(StoreKind kind)
        : this(kind, kind == StoreKind.Postgres ? TestPostgres.AdminConnectionString : null)
    {
    }

    /// <summary>A database on a test's own cluster.</summary>
    public TestStore(OwnCluster cluster)
        : this(StoreKind.Postgres, cluster.ConnectionString)
    {
    }

    private TestStore(StoreKind kind, string? admin)
    {
        Kind = kind;
        folder = new TempFolder();
        DataFolder = folder.Path;
        owned = true;
        this.admin = admin;
        if (admin != null)
        {
            database = TestPostgres.CreateDatabase(admin);
            ConnectionString = TestPostgres.ConnectionStringFor(admin, database);
        }
    }

    private TestStore(StoreKind kind, string dataFolder, string? admin, string? database, string? connectionString, bool owned)
    {
        Kind = kind;
        DataFolder = dataFolder;
        this.admin = admin;
        this.database = database;
        ConnectionString = connectionString;
        this.owned = owned;
    }

    /// <summary>A SQLite store in the given folder, such as a small disk's; the folder is left as it is.</summary>
    public static TestStore InFolder(string dataFolder)
    {
        return new TestStore(StoreKind.Sqlite, dataFolder, null, null, null, owned: false);
    }

    /// <summary>
    /// A database on a test's own cluster whose tables are made in a tablespace in the given folder,
    /// such as a small disk's, so that filling the folder fills the tables' disk and nothing else.
    /// </summary>
    public static TestStore OnDisk(OwnCluster cluster, string folder)
    {
        string tablespace = System.IO.Path.Combine(folder, "tablespace");
        Directory.CreateDirectory(tablespace);
        Chown(tablespace, OwnCluster.OwnerOfItsFiles);
        string name = TestPostgres.CreateDatabase(cluster.ConnectionString);
        TestPostgres.Execute(cluster.ConnectionString, "CREATE TABLESPACE " + name + " LOCATION '" + tablespace + "'");
        TestPostgres.Execute(cluster.ConnectionString, "ALTER DATABASE " + name + " SET default_tablespace = " + name);
        TempFolder data = new TempFolder();
        return new TestStore(StoreKind.Postgres, data.Path, cluster.ConnectionString, name, TestPostgres.ConnectionStringFor(cluster.ConnectionString, name), owned: true);
    }

    /// <summary>The same database reached with another password; disposing it leaves the database alone.</summary>
    public TestStore WithPassword(string password)
    {
        return WithConnectionString(new NpgsqlConnectionStringBuilder(ConnectionString) { Password = password }.ConnectionString);
    }

    /// <summary>The same store, the server given the connection string as it stands; disposing it leaves the database alone.</summary>
    public TestStore WithConnectionString(string connectionString)
    {
        return new TestStore(Kind, DataFolder, null, null, connectionString, owned: false);
    }

    public StoreKind Kind { get; }

    /// <summary>The server's data folder; on SQLite it holds the store.</summary>
    public string DataFolder { get; }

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

    private static void Chown(string path, string owner)
    {
        using System.Diagnostics.Process chown = System.Diagnostics.Process.Start("chown", new[] { owner, path });
        chown.WaitForExit();
        if (chown.ExitCode != 0)
        {
            throw new InvalidOperationException("chown " + owner + " " + path + " failed");
        }
    }

    public void Dispose()
    {
        if (!owned)
        {
            return;
        }

        if (database != null)
        {
            try
            {
                TestPostgres.DropDatabase(admin!, database);
            }
            catch (Npgsql.NpgsqlException)
            {
                // A test's own cluster may be down already; it goes with its folder.
            }
        }

        if (folder != null)
        {
            folder.Dispose();
        }
        else if (database != null)
        {
            Directory.Delete(DataFolder, recursive: true);
        }
    }
}

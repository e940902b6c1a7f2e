using System;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Klondike.PromoServer;

/// <summary>
/// The server's SQLite file: one row per feed request and one per click. Every value goes in as a parameter.
/// </summary>
internal sealed class PromoDatabase
{
    /// <summary>File name of the database inside the data folder.</summary>
    public const string FILE_NAME = "promo.db";

    private readonly string connectionString;

    /// <summary>Uses (and creates when missing) the database file at the given path.</summary>
    public PromoDatabase(string path)
    {
        Path = path;
        // No pooling: every request opens and closes the file, so nothing holds it once the server stops.
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString();
    }

    /// <summary>Full path of the database file.</summary>
    public string Path { get; }

    /// <summary>Creates the tables if they are not there yet.</summary>
    public void EnsureCreated()
    {
        using SqliteConnection connection = Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText =
            "CREATE TABLE IF NOT EXISTS feed_requests ("
            + " id INTEGER PRIMARY KEY, time TEXT NOT NULL, pid TEXT NOT NULL, ver TEXT NOT NULL, os TEXT NOT NULL,"
            + " uid TEXT NOT NULL, lng TEXT NOT NULL, sw INTEGER NOT NULL, sh INTEGER NOT NULL);"
            + "CREATE TABLE IF NOT EXISTS clicks ("
            + " id INTEGER PRIMARY KEY, time TEXT NOT NULL, record_id TEXT NOT NULL, uid TEXT NOT NULL);";
        command.ExecuteNonQuery();
    }

    /// <summary>Stores one feed request.</summary>
    public void LogFeedRequest(FeedQuery query, DateTimeOffset time)
    {
        using SqliteConnection connection = Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText =
            "INSERT INTO feed_requests (time, pid, ver, os, uid, lng, sw, sh)"
            + " VALUES ($time, $pid, $ver, $os, $uid, $lng, $sw, $sh)";
        command.Parameters.AddWithValue("$time", Stamp(time));
        command.Parameters.AddWithValue("$pid", query.Pid);
        command.Parameters.AddWithValue("$ver", query.Ver);
        command.Parameters.AddWithValue("$os", query.Os);
        command.Parameters.AddWithValue("$uid", query.Uid);
        command.Parameters.AddWithValue("$lng", query.Lng);
        command.Parameters.AddWithValue("$sw", query.Sw);
        command.Parameters.AddWithValue("$sh", query.Sh);
        command.ExecuteNonQuery();
    }

    /// <summary>Stores one click on a record's download button.</summary>
    public void LogClick(string recordId, string uid, DateTimeOffset time)
    {
        using SqliteConnection connection = Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "INSERT INTO clicks (time, record_id, uid) VALUES ($time, $recordId, $uid)";
        command.Parameters.AddWithValue("$time", Stamp(time));
        command.Parameters.AddWithValue("$recordId", recordId);
        command.Parameters.AddWithValue("$uid", uid);
        command.ExecuteNonQuery();
    }

    private SqliteConnection Open()
    {
        SqliteConnection connection = new SqliteConnection(connectionString);
        connection.Open();
        return connection;
    }

    private static string Stamp(DateTimeOffset time)
    {
        // Round-trip UTC text sorts in time order and reads back unambiguously.
        return time.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture);
    }
}

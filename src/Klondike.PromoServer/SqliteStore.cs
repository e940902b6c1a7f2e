using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Threading;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Klondike.PromoServer;

/// <summary>
/// The embedded store: one SQLite file in the data folder, in WAL mode, written through one
/// connection. Every value goes in as a parameter.
/// </summary>
internal sealed partial class SqliteStore : IRowStore
{
    /// <summary>File name of the database inside the data folder.</summary>
    public const string FILE_NAME = "promo.db";

    /// <summary>How often a start that waits for a locked file says so.</summary>
    public static readonly TimeSpan LOCKED_NOTE_INTERVAL = TimeSpan.FromSeconds(5);

    /// <summary>The server's tables with their columns and declared types, as the script makes them; a file with other ones is refused.</summary>
    private static readonly (string Table, (string Name, string Type)[] Columns)[] shape =
    {
        ("feed_requests", new[] { ("id", "INTEGER"), ("time", "TEXT"), ("pid", "TEXT"), ("ver", "TEXT"), ("os", "TEXT"), ("uid", "TEXT"), ("lng", "TEXT"), ("sw", "INTEGER"), ("sh", "INTEGER") }),
        ("clicks", new[] { ("id", "INTEGER"), ("time", "TEXT"), ("record_id", "TEXT"), ("uid", "TEXT") }),
        ("feed_requests_daily", new[] { ("day", "TEXT"), ("pid", "TEXT"), ("ver", "TEXT"), ("os", "TEXT"), ("lng", "TEXT"), ("requests", "INTEGER") }),
        ("clicks_daily", new[] { ("day", "TEXT"), ("record_id", "TEXT"), ("clicks", "INTEGER") }),
    };

    private readonly string connectionString;
    private readonly ILogger logger;
    private readonly TimeSpan lockWait;
    private readonly TimeProvider clock;

    // The one connection is shared by the writer and the fold, a statement at a time.
    private readonly object gate = new object();
    private SqliteConnection? connection;
    private SqliteCommand? feed;
    private SqliteCommand? click;
    private FileIdentity opened;

    /// <summary>Uses (and creates when missing) the database file at the given path.</summary>
    public SqliteStore(string path, ILogger logger, TimeSpan lockWait, TimeProvider clock)
    {
        Name = path;
        this.logger = logger;
        this.lockWait = lockWait;
        this.clock = clock;
        // No pooling: the writer's one connection is really closed when the server stops, so nothing holds the file.
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,

            // The client's own retries on a busy file are kept short: a start that waits for a lock says so every few seconds.
            DefaultTimeout = 1,
        }.ToString();
    }

    /// <summary>Full path of the database file.</summary>
    public string Name { get; }

    /// <summary>
    /// Checks the file, waiting for it while another program holds it locked, and completes its tables.
    /// A file that cannot serve (not a database, damaged, of another shape, not writable, locked for too
    /// long) is refused with one line saying what is wrong.
    /// </summary>
    public void Open()
    {
        connection = OpenChecked();
        opened = FileIdentity.Of(Name);
        feed = connection.CreateCommand();
        feed.CommandText =
            "INSERT INTO feed_requests (time, pid, ver, os, uid, lng, sw, sh)"
            + " VALUES ($time, $pid, $ver, $os, $uid, $lng, $sw, $sh)";
        click = connection.CreateCommand();
        click.CommandText = "INSERT INTO clicks (time, record_id, uid) VALUES ($time, $recordId, $uid)";
    }

    public string? Lost()
    {
        FileIdentity now = FileIdentity.Of(Name);
        if (now.Kind != FileIdentity.Kinds.RegularFile || now.Inode != opened.Inode)
        {
            return FILE_NAME + " was deleted or replaced while the server ran; restart the server to make a new one";
        }

        return Unchangeable() is string why ? why + "; rows are stored again once it can be written" : null;
    }

    /// <summary>
    /// Why no statement may touch the file now, or null: SQLite writes the WAL index through a memory
    /// map, and a write there to a file made immutable or append-only ends the process with SIGBUS,
    /// with no line.
    /// </summary>
    private string? Unchangeable()
    {
        foreach (string file in new[] { Name, Name + "-wal", Name + "-shm" })
        {
            if (FileIdentity.Of(file).Unchangeable)
            {
                return System.IO.Path.GetFileName(file) + " was made unchangeable (immutable or append-only) while the server ran";
            }
        }

        return null;
    }

    public void WriteFeedRequests(IReadOnlyList<QueuedRow> rows)
    {
        lock (gate)
        {
            Write(feed!, rows, row =>
            {
                FeedQuery query = row.Query!;
                Bind(feed!, ("$time", Stamp(row.Time)), ("$pid", query.Pid), ("$ver", query.Ver), ("$os", query.Os), ("$uid", query.Uid), ("$lng", query.Lng), ("$sw", query.Sw), ("$sh", query.Sh));
            });
        }
    }

    public void WriteClicks(IReadOnlyList<QueuedRow> rows)
    {
        lock (gate)
        {
            Write(click!, rows, row => Bind(click!, ("$time", Stamp(row.Time)), ("$recordId", row.RecordId!), ("$uid", row.Uid!)));
        }
    }

    public int FoldFeedRequests(DateTimeOffset before, int limit)
    {
        return Fold(
            "feed_requests",
            "INSERT INTO feed_requests_daily (day, pid, ver, os, lng, requests) SELECT substr(time, 1, 10), pid, ver, os, lng, count(*) FROM feed_requests",
            "GROUP BY 1, 2, 3, 4, 5 ON CONFLICT (day, pid, ver, os, lng) DO UPDATE SET requests = requests + excluded.requests",
            before,
            limit);
    }

    public int FoldClicks(DateTimeOffset before, int limit)
    {
        return Fold(
            "clicks",
            "INSERT INTO clicks_daily (day, record_id, clicks) SELECT substr(time, 1, 10), record_id, count(*) FROM clicks",
            "GROUP BY 1, 2 ON CONFLICT (day, record_id) DO UPDATE SET clicks = clicks + excluded.clicks",
            before,
            limit);
    }

    public string Describe(Exception error)
    {
        return error.Message;
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (connection == null)
            {
                return;
            }

            // Closing writes the WAL index: on a file made unchangeable it is left to the process's end.
            if (Unchangeable() is string why)
            {
                LogLeftOpen(logger, why);
                connection = null;
                return;
            }

            feed?.Dispose();
            click?.Dispose();
            connection?.Dispose();
            connection = null;
        }
    }

    /// <summary>The same oldest rows picked twice in one transaction: counted into the day, then deleted.</summary>
    private int Fold(string table, string count, string merge, DateTimeOffset before, int limit)
    {
        string oldest = " WHERE id IN (SELECT id FROM " + table + " WHERE time < $before ORDER BY time, id LIMIT $limit) ";
        lock (gate)
        {
            using SqliteTransaction transaction = connection!.BeginTransaction();
            using SqliteCommand command = connection.CreateCommand();
            command.Transaction = transaction;
            command.Parameters.AddWithValue("$before", Stamp(before));
            command.Parameters.AddWithValue("$limit", limit);
            command.CommandText = count + oldest + merge;
            command.ExecuteNonQuery();
            command.CommandText = "DELETE FROM " + table + oldest;
            int folded = command.ExecuteNonQuery();
            transaction.Commit();
            return folded;
        }
    }

    private void Write(SqliteCommand command, IReadOnlyList<QueuedRow> rows, Action<QueuedRow> bind)
    {
        using SqliteTransaction transaction = connection!.BeginTransaction();
        command.Transaction = transaction;
        foreach (QueuedRow row in rows)
        {
            bind(row);
            command.ExecuteNonQuery();
        }

        transaction.Commit();
    }

    private SqliteConnection OpenChecked()
    {
        FileIdentity found = FileIdentity.Of(Name);
        if (found.Kind == FileIdentity.Kinds.Folder)
        {
            throw Refused("is a folder, not a database file");
        }

        if (found.Kind == FileIdentity.Kinds.Other)
        {
            throw Refused("is not a regular file (a pipe, a device or a socket)");
        }

        long start = clock.GetTimestamp();
        TimeSpan nextNote = TimeSpan.Zero;
        while (true)
        {
            SqliteConnection opening = new SqliteConnection(connectionString);
            try
            {
                opening.Open();
                Prepare(opening);
                return opening;
            }
            catch (SqliteException error) when (error.SqliteErrorCode is 5 or 6)
            {
                opening.Dispose();
                TimeSpan waited = clock.GetElapsedTime(start);
                if (nextNote == TimeSpan.Zero || (waited >= nextNote && waited < lockWait))
                {
                    LogLocked(logger, Name, Seconds(lockWait));
                    nextNote += LOCKED_NOTE_INTERVAL;
                }

                if (waited >= lockWait)
                {
                    throw Refused("is locked by another program, waited " + Seconds(waited) + " s for it");
                }

                Thread.Sleep(100);
            }
            catch (SqliteException error)
            {
                opening.Dispose();
                throw Refused(WhatIsWrong(error));
            }
            catch
            {
                opening.Dispose();
                throw;
            }
        }
    }

    /// <summary>Every check on a fresh connection that does not wait for locks, the script, then the writer's settings.</summary>
    private void Prepare(SqliteConnection opening)
    {
        Execute(opening, "PRAGMA busy_timeout = 0");
        string check = Convert.ToString(Scalar(opening, "PRAGMA quick_check(1)"), CultureInfo.InvariantCulture) ?? string.Empty;
        if (check != "ok")
        {
            throw Refused("is damaged: " + check.ReplaceLineEndings("; "));
        }

        // The write lock first: a file that cannot be written, or is held by another program (or a
        // second server starting at the same moment), is found here.
        using (SqliteTransaction transaction = opening.BeginTransaction(deferred: false))
        {
            long version = Convert.ToInt64(Scalar(opening, "PRAGMA user_version", transaction), CultureInfo.InvariantCulture);
            if (version > SchemaScript.VERSION)
            {
                throw Refused("was made by a later promotion server (schema version " + version + "; this one knows up to " + SchemaScript.VERSION + ")");
            }

            foreach ((string table, (string Name, string Type)[] columns) in shape)
            {
                List<(string Name, string Type)> present = Columns(opening, transaction, table);
                if (present.Count > 0 && !present.SequenceEqual(columns))
                {
                    throw Refused("has a table " + table + " of another shape: (" + Join(present) + "), the server writes (" + Join(columns) + ")");
                }
            }

            Execute(opening, SchemaScript.Read("sqlite"), transaction);
            Execute(opening, "PRAGMA user_version = " + SchemaScript.VERSION.ToString(CultureInfo.InvariantCulture), transaction);
            transaction.Commit();
        }

        // WAL lets outside readers look while the server writes; FULL makes every commit survive a power cut too.
        string mode = Convert.ToString(Scalar(opening, "PRAGMA journal_mode = WAL"), CultureInfo.InvariantCulture) ?? string.Empty;
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
        {
            throw Refused("cannot be put in WAL mode (it stays in " + mode + " mode)");
        }

        Execute(opening, "PRAGMA synchronous = FULL; PRAGMA busy_timeout = 5000");
    }

    private static List<(string Name, string Type)> Columns(SqliteConnection opening, SqliteTransaction transaction, string table)
    {
        using SqliteCommand command = opening.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "SELECT name, type FROM pragma_table_info($table) ORDER BY cid";
        command.Parameters.AddWithValue("$table", table);
        using SqliteDataReader reader = command.ExecuteReader();
        List<(string Name, string Type)> columns = new List<(string Name, string Type)>();
        while (reader.Read())
        {
            columns.Add((reader.GetString(0), reader.GetString(1).ToUpperInvariant()));
        }

        return columns;
    }

    private StartRefusedException Refused(string what)
    {
        return new StartRefusedException("The promotion server cannot use its database " + Name + ": it " + what);
    }

    private static string WhatIsWrong(SqliteException error)
    {
        string kind = error.SqliteErrorCode switch
        {
            26 => "is not a SQLite database",
            11 => "is damaged",
            8 => "cannot be written",
            14 => "cannot be opened, or its journal beside it cannot be made",
            13 => "cannot grow, the disk is full",
            10 => "cannot be read or written (input/output error)",
            _ => "cannot be used",
        };
        return kind + " (" + error.Message + ")";
    }

    private static void Execute(SqliteConnection opening, string sql, SqliteTransaction? transaction = null)
    {
        using SqliteCommand command = opening.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection opening, string sql, SqliteTransaction? transaction = null)
    {
        using SqliteCommand command = opening.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static string Join(IEnumerable<(string Name, string Type)> columns)
    {
        return string.Join(", ", columns.Select(c => c.Name + " " + c.Type));
    }

    private static string Seconds(TimeSpan span)
    {
        return Math.Round(span.TotalSeconds).ToString(CultureInfo.InvariantCulture);
    }

    private static void Bind(SqliteCommand command, params (string Name, object Value)[] values)
    {
        command.Parameters.Clear();
        foreach ((string name, object value) in values)
        {
            command.Parameters.AddWithValue(name, value);
        }
    }

    private static string Stamp(DateTimeOffset time)
    {
        // Round-trip UTC text sorts in time order and reads back unambiguously.
        return time.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture);
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "The database is left for the process's end to let go: {Why}")]
    private static partial void LogLeftOpen(ILogger logger, string why);

    [LoggerMessage(Level = LogLevel.Warning, Message = "{Path} is locked by another program; waiting for it, up to {Limit} s")]
    private static partial void LogLocked(ILogger logger, string path, string limit);
}

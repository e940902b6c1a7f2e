using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Threading;
using System.Threading.Channels;
using System.Threading.Tasks;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Klondike.PromoServer;

/// <summary>
/// The server's SQLite file: one row per feed request and one per click. Every value goes in as a parameter.
/// </summary>
/// <remarks>
/// One writer owns the file: rows wait in a bounded queue and go in by the batch, the feed rows and
/// the clicks of a batch each in a transaction of their own, in WAL mode. A feed request only queues
/// its row, so its answer never waits for the disk; a click is answered only once the transaction
/// holding it has been committed to disk. Rows that cannot be stored are counted in the log, and
/// <see cref="Trouble"/> says why until the writer stores rows again.
/// </remarks>
internal sealed partial class PromoDatabase : IDisposable
{
    /// <summary>File name of the database inside the data folder.</summary>
    public const string FILE_NAME = "promo.db";

    /// <summary>Rows that may wait for the writer; a request that finds the queue full waits for room.</summary>
    public const int QUEUE_CAPACITY = 10000;

    /// <summary>Most rows written in one transaction.</summary>
    public const int MAX_BATCH = 1000;

    /// <summary>How often a start that waits for a locked file says so.</summary>
    public static readonly TimeSpan LOCKED_NOTE_INTERVAL = TimeSpan.FromSeconds(5);

    /// <summary>The tables the server writes, with their columns and declared types; a file with other ones is refused.</summary>
    private static readonly (string Table, string Create, (string Name, string Type)[] Columns)[] shape =
    {
        ("feed_requests",
            "CREATE TABLE feed_requests (id INTEGER PRIMARY KEY, time TEXT NOT NULL, pid TEXT NOT NULL, ver TEXT NOT NULL, os TEXT NOT NULL,"
            + " uid TEXT NOT NULL, lng TEXT NOT NULL, sw INTEGER NOT NULL, sh INTEGER NOT NULL)",
            new[] { ("id", "INTEGER"), ("time", "TEXT"), ("pid", "TEXT"), ("ver", "TEXT"), ("os", "TEXT"), ("uid", "TEXT"), ("lng", "TEXT"), ("sw", "INTEGER"), ("sh", "INTEGER") }),
        ("clicks",
            "CREATE TABLE clicks (id INTEGER PRIMARY KEY, time TEXT NOT NULL, record_id TEXT NOT NULL, uid TEXT NOT NULL)",
            new[] { ("id", "INTEGER"), ("time", "TEXT"), ("record_id", "TEXT"), ("uid", "TEXT") }),
    };

    private readonly string connectionString;
    private readonly ILogger logger;
    private readonly TimeSpan lockWait;
    private readonly TimeSpan failureLogInterval;
    private readonly TimeProvider clock;
    private readonly Channel<Row> queue = Channel.CreateBounded<Row>(new BoundedChannelOptions(QUEUE_CAPACITY)
    {
        SingleReader = true,
        FullMode = BoundedChannelFullMode.Wait,
    });

    private Task writer = Task.CompletedTask;
    private DroppedRows? dropped;
    private FileIdentity opened;
    private volatile string? feedTrouble;
    private volatile string? clickTrouble;

    /// <summary>Uses (and creates when missing) the database file at the given path.</summary>
    public PromoDatabase(string path, ILogger<PromoDatabase> logger, TimeSpan lockWait, TimeSpan failureLogInterval, TimeProvider clock)
    {
        Path = path;
        this.logger = logger;
        this.lockWait = lockWait;
        this.failureLogInterval = failureLogInterval;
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
    public string Path { get; }

    /// <summary>Why the last rows of a kind could not be stored, or null while the writer stores every row.</summary>
    public string? Trouble => feedTrouble ?? clickTrouble;

    /// <summary>
    /// Checks the file, waiting for it while another program holds it locked, creates the tables that
    /// are missing and starts the writer. A file that cannot serve (not a database, damaged, of another
    /// shape, not writable, locked for too long) is refused with one line saying what is wrong.
    /// </summary>
    public void Start()
    {
        SqliteConnection connection = OpenChecked();
        opened = FileIdentity.Of(Path);
        dropped = new DroppedRows(logger, failureLogInterval, clock);
        writer = Task.Run(() => WriteRows(connection));
    }

    /// <summary>Queues one feed request; returns at once unless the queue is full.</summary>
    public ValueTask LogFeedRequestAsync(FeedQuery query, DateTimeOffset time)
    {
        return queue.Writer.WriteAsync(new Row(Stamp(time), query, null, null, null));
    }

    /// <summary>Stores one click on a record's download button; completes once it is on disk, and fails if it could not be stored.</summary>
    public async Task LogClickAsync(string recordId, string uid, DateTimeOffset time)
    {
        TaskCompletionSource stored = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        await queue.Writer.WriteAsync(new Row(Stamp(time), null, recordId, uid, stored)).ConfigureAwait(false);
        await stored.Task.ConfigureAwait(false);
    }

    /// <summary>Writes what is still queued and closes the file; for when no more requests come in.</summary>
    public void Stop()
    {
        queue.Writer.TryComplete();
        writer.GetAwaiter().GetResult();
        dropped?.Dispose();
    }

    /// <summary>Ends the count of dropped rows, telling what it still holds; the file is closed by <see cref="Stop"/>.</summary>
    public void Dispose()
    {
        dropped?.Dispose();
    }

    private SqliteConnection OpenChecked()
    {
        FileIdentity found = FileIdentity.Of(Path);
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
            SqliteConnection connection = new SqliteConnection(connectionString);
            try
            {
                connection.Open();
                Prepare(connection);
                return connection;
            }
            catch (SqliteException error) when (error.SqliteErrorCode is 5 or 6)
            {
                connection.Dispose();
                TimeSpan waited = clock.GetElapsedTime(start);
                if (nextNote == TimeSpan.Zero || (waited >= nextNote && waited < lockWait))
                {
                    LogLocked(logger, Path, Seconds(lockWait));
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
                connection.Dispose();
                throw Refused(Describe(error));
            }
            catch
            {
                connection.Dispose();
                throw;
            }
        }
    }

    /// <summary>Every check on a fresh connection that does not wait for locks, then the writer's settings.</summary>
    private void Prepare(SqliteConnection connection)
    {
        Execute(connection, "PRAGMA busy_timeout = 0");
        string check = Convert.ToString(Scalar(connection, "PRAGMA quick_check(1)"), CultureInfo.InvariantCulture) ?? string.Empty;
        if (check != "ok")
        {
            throw Refused("is damaged: " + check.ReplaceLineEndings("; "));
        }

        // The write lock first: a file that cannot be written, or is held by another program, is found here.
        using (SqliteTransaction transaction = connection.BeginTransaction(deferred: false))
        {
            foreach ((string table, string create, (string Name, string Type)[] columns) in shape)
            {
                List<(string Name, string Type)> found = Columns(connection, transaction, table);
                if (found.Count == 0)
                {
                    Execute(connection, create, transaction);
                }
                else if (!found.SequenceEqual(columns))
                {
                    throw Refused("has a table " + table + " of another shape: (" + Join(found) + "), the server writes (" + Join(columns) + ")");
                }
            }

            transaction.Commit();
        }

        // WAL lets outside readers look while the server writes; FULL makes every commit survive a power cut too.
        string mode = Convert.ToString(Scalar(connection, "PRAGMA journal_mode = WAL"), CultureInfo.InvariantCulture) ?? string.Empty;
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
        {
            throw Refused("cannot be put in WAL mode (it stays in " + mode + " mode)");
        }

        Execute(connection, "PRAGMA synchronous = FULL; PRAGMA busy_timeout = 5000");
    }

    private static List<(string Name, string Type)> Columns(SqliteConnection connection, SqliteTransaction transaction, string table)
    {
        using SqliteCommand command = connection.CreateCommand();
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

    private async Task WriteRows(SqliteConnection connection)
    {
        using (connection)
        {
            using SqliteCommand feed = connection.CreateCommand();
            feed.CommandText =
                "INSERT INTO feed_requests (time, pid, ver, os, uid, lng, sw, sh)"
                + " VALUES ($time, $pid, $ver, $os, $uid, $lng, $sw, $sh)";
            using SqliteCommand click = connection.CreateCommand();
            click.CommandText = "INSERT INTO clicks (time, record_id, uid) VALUES ($time, $recordId, $uid)";
            List<Row> feedRows = new List<Row>(MAX_BATCH);
            List<Row> clickRows = new List<Row>();
            while (await queue.Reader.WaitToReadAsync().ConfigureAwait(false))
            {
                feedRows.Clear();
                clickRows.Clear();
                while (feedRows.Count + clickRows.Count < MAX_BATCH && queue.Reader.TryRead(out Row? row))
                {
                    (row.Query != null ? feedRows : clickRows).Add(row);
                }

                // A file deleted or replaced under the server would take rows into nothing.
                string? gone = IsStillOurs() ? null : FILE_NAME + " was deleted or replaced while the server ran; restart the server to make a new one";

                // Each kind in its own transaction: a clicks table that refuses its rows costs no feed rows.
                feedTrouble = Store(connection, feed, feedRows, gone, feedTrouble);
                clickTrouble = Store(connection, click, clickRows, gone, clickTrouble);
            }
        }
    }

    private bool IsStillOurs()
    {
        FileIdentity now = FileIdentity.Of(Path);
        return now.Kind == FileIdentity.Kinds.RegularFile && now.Inode == opened.Inode;
    }

    /// <summary>Stores one kind's rows and settles their answers; the trouble of that kind from here on.</summary>
    private string? Store(SqliteConnection connection, SqliteCommand command, List<Row> rows, string? gone, string? trouble)
    {
        if (rows.Count == 0)
        {
            return trouble;
        }

        Exception? failure = gone != null ? new InvalidOperationException(gone) : Write(connection, command, rows);
        foreach (Row row in rows)
        {
            if (failure == null)
            {
                row.Stored?.TrySetResult();
            }
            else
            {
                row.Stored?.TrySetException(failure);
            }
        }

        if (failure == null)
        {
            if (trouble != null)
            {
                LogStoredAgain(logger, Path);
            }

            return null;
        }

        string reason = failure is SqliteException sqlite ? sqlite.Message : failure.Message;
        bool clicks = rows[0].Query == null;
        dropped!.Record(reason, clicks ? 0 : rows.Count, clicks ? rows.Count : 0);
        return reason;
    }

    /// <summary>One transaction for the rows; the failure, if they could not be committed.</summary>
    private static Exception? Write(SqliteConnection connection, SqliteCommand command, List<Row> rows)
    {
        try
        {
            using SqliteTransaction transaction = connection.BeginTransaction();
            command.Transaction = transaction;
            foreach (Row row in rows)
            {
                if (row.Query is FeedQuery query)
                {
                    Bind(command, ("$time", row.Time), ("$pid", query.Pid), ("$ver", query.Ver), ("$os", query.Os), ("$uid", query.Uid), ("$lng", query.Lng), ("$sw", query.Sw), ("$sh", query.Sh));
                }
                else
                {
                    Bind(command, ("$time", row.Time), ("$recordId", row.RecordId!), ("$uid", row.Uid!));
                }

                command.ExecuteNonQuery();
            }

            transaction.Commit();
            return null;
        }
        catch (Exception error)
        {
            // The writer goes on with the next batch whatever went wrong; the clicks of this one are answered as failed.
            return error;
        }
    }

    private StartRefusedException Refused(string what)
    {
        return new StartRefusedException("The promotion server cannot use its database " + Path + ": it " + what);
    }

    private static string Describe(SqliteException error)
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

    private static void Execute(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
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

    [LoggerMessage(Level = LogLevel.Warning, Message = "{Path} is locked by another program; waiting for it, up to {Limit} s")]
    private static partial void LogLocked(ILogger logger, string path, string limit);

    [LoggerMessage(Level = LogLevel.Information, Message = "Rows are stored again in {Path}")]
    private static partial void LogStoredAgain(ILogger logger, string path);

    /// <summary>A queued row: a feed request (with its query) or a click (with the task its answer waits on).</summary>
    private sealed record Row(string Time, FeedQuery? Query, string? RecordId, string? Uid, TaskCompletionSource? Stored);

}

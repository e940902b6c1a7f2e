using System;
using System.Collections.Generic;
using System.Globalization;
using System.Threading.Channels;
using System.Threading.Tasks;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Klondike.PromoServer;

/// <summary>
/// The server's SQLite file: one row per feed request and one per click. Every value goes in as a parameter.
/// </summary>
/// <remarks>
/// One writer owns the file: rows wait in a bounded queue and go in by the batch, one transaction
/// each, in WAL mode. A feed request only queues its row, so its answer never waits for the disk;
/// a click is answered only once the transaction holding it has been committed to disk.
/// </remarks>
internal sealed partial class PromoDatabase
{
    /// <summary>File name of the database inside the data folder.</summary>
    public const string FILE_NAME = "promo.db";

    /// <summary>Rows that may wait for the writer; a request that finds the queue full waits for room.</summary>
    public const int QUEUE_CAPACITY = 10000;

    /// <summary>Most rows written in one transaction.</summary>
    public const int MAX_BATCH = 1000;

    private readonly string connectionString;
    private readonly ILogger logger;
    private readonly Channel<Row> queue = Channel.CreateBounded<Row>(new BoundedChannelOptions(QUEUE_CAPACITY)
    {
        SingleReader = true,
        FullMode = BoundedChannelFullMode.Wait,
    });

    private Task writer = Task.CompletedTask;

    /// <summary>Uses (and creates when missing) the database file at the given path.</summary>
    public PromoDatabase(string path, ILogger<PromoDatabase> logger)
    {
        Path = path;
        this.logger = logger;
        // No pooling: the writer's one connection is really closed when the server stops, so nothing holds the file.
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString();
    }

    /// <summary>Full path of the database file.</summary>
    public string Path { get; }

    /// <summary>Creates the tables if they are not there yet and starts the writer.</summary>
    public void Start()
    {
        SqliteConnection connection = new SqliteConnection(connectionString);
        connection.Open();
        using (SqliteCommand command = connection.CreateCommand())
        {
            // WAL lets outside readers look while the server writes; FULL makes every commit survive a power cut too.
            command.CommandText =
                "PRAGMA journal_mode = WAL; PRAGMA synchronous = FULL; PRAGMA busy_timeout = 5000;"
                + "CREATE TABLE IF NOT EXISTS feed_requests ("
                + " id INTEGER PRIMARY KEY, time TEXT NOT NULL, pid TEXT NOT NULL, ver TEXT NOT NULL, os TEXT NOT NULL,"
                + " uid TEXT NOT NULL, lng TEXT NOT NULL, sw INTEGER NOT NULL, sh INTEGER NOT NULL);"
                + "CREATE TABLE IF NOT EXISTS clicks ("
                + " id INTEGER PRIMARY KEY, time TEXT NOT NULL, record_id TEXT NOT NULL, uid TEXT NOT NULL);";
            command.ExecuteNonQuery();
        }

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
            List<Row> batch = new List<Row>(MAX_BATCH);
            while (await queue.Reader.WaitToReadAsync().ConfigureAwait(false))
            {
                batch.Clear();
                while (batch.Count < MAX_BATCH && queue.Reader.TryRead(out Row? row))
                {
                    batch.Add(row);
                }

                Exception? failure = Write(connection, feed, click, batch);
                foreach (Row row in batch)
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
            }
        }
    }

    /// <summary>One transaction for the whole batch; the failure, if it could not be committed.</summary>
    private Exception? Write(SqliteConnection connection, SqliteCommand feed, SqliteCommand click, List<Row> batch)
    {
        try
        {
            using SqliteTransaction transaction = connection.BeginTransaction();
            feed.Transaction = transaction;
            click.Transaction = transaction;
            foreach (Row row in batch)
            {
                if (row.Query is FeedQuery query)
                {
                    Bind(feed, ("$time", row.Time), ("$pid", query.Pid), ("$ver", query.Ver), ("$os", query.Os), ("$uid", query.Uid), ("$lng", query.Lng), ("$sw", query.Sw), ("$sh", query.Sh));
                    feed.ExecuteNonQuery();
                }
                else
                {
                    Bind(click, ("$time", row.Time), ("$recordId", row.RecordId!), ("$uid", row.Uid!));
                    click.ExecuteNonQuery();
                }
            }

            transaction.Commit();
            return null;
        }
        catch (Exception error)
        {
            // The writer goes on with the next batch; the clicks of this one are answered as failed.
            LogBatchLost(logger, error, batch.Count);
            return error;
        }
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

    /// <summary>A queued row: a feed request (with its query) or a click (with the task its answer waits on).</summary>
    private sealed record Row(string Time, FeedQuery? Query, string? RecordId, string? Uid, TaskCompletionSource? Stored);

    [LoggerMessage(Level = LogLevel.Error, Message = "{Count} rows could not be stored")]
    private static partial void LogBatchLost(ILogger logger, Exception error, int count);
}

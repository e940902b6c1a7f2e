using System;
using System.Collections.Generic;
using System.Threading;
using System.Threading.Channels;
using System.Threading.Tasks;
using Microsoft.Extensions.Logging;

namespace Klondike.PromoServer;

/// <summary>
/// The server's rows, one per feed request and one per click, on their way to the store (the SQLite
/// file or a PostgreSQL database).
/// </summary>
/// <remarks>
/// One writer: rows wait in a bounded queue and go in by the batch, the feed rows and the clicks of a
/// batch each in a transaction of their own. A feed request only queues its row, so its answer never
/// waits for the store; a click is answered only once the transaction holding it has been committed.
/// Rows that cannot be stored are counted in the log, and <see cref="Trouble"/> says why until the
/// writer stores rows again. Raw rows past their age are folded into daily counts beside the writer.
/// </remarks>
internal sealed partial class PromoDatabase : IDisposable
{
    /// <summary>Rows that may wait for the writer; a request that finds the queue full waits for room.</summary>
    public const int QUEUE_CAPACITY = 10000;

    /// <summary>Most rows written in one transaction.</summary>
    public const int MAX_BATCH = 1000;

    private readonly IRowStore store;
    private readonly ILogger logger;
    private readonly TimeSpan failureLogInterval;
    private readonly TimeProvider clock;
    private readonly RawRowFolder folder;
    private readonly Action<string>? writerLost;
    private readonly Channel<QueuedRow> queue = Channel.CreateBounded<QueuedRow>(new BoundedChannelOptions(QUEUE_CAPACITY)
    {
        SingleReader = true,
        FullMode = BoundedChannelFullMode.Wait,
    });

    private Task writer = Task.CompletedTask;
    private DroppedRows? dropped;
    private volatile string? feedTrouble;
    private volatile string? clickTrouble;
    private volatile string? writerTrouble;

    /// <summary>
    /// Rows for the given store; raw rows are kept for rawRowAge, then folded into daily counts. A
    /// writer that fails for good (the server's own code, never a store that refuses rows) is told to
    /// <paramref name="writerLost"/>, which ends the server.
    /// </summary>
    public PromoDatabase(IRowStore store, ILogger<PromoDatabase> logger, TimeSpan failureLogInterval, TimeSpan rawRowAge, TimeProvider clock, Action<string>? writerLost = null)
    {
        this.writerLost = writerLost;
        this.store = store;
        this.logger = logger;
        this.failureLogInterval = failureLogInterval;
        this.clock = clock;
        folder = new RawRowFolder(store, rawRowAge, logger, clock);
    }

    /// <summary>The store's name: the SQLite file's full path, or the PostgreSQL database without its password.</summary>
    public string Path => store.Name;

    /// <summary>Why the last rows of a kind could not be stored, or null while the writer stores every row.</summary>
    public string? Trouble => writerTrouble ?? feedTrouble ?? clickTrouble;



    /// <summary>
    /// Checks the store and makes or completes its tables, then starts the writer and the fold. A store
    /// that cannot serve is refused with one line saying what is wrong.
    /// </summary>
    public void Start()
    {
        store.Open();
        dropped = new DroppedRows(logger, failureLogInterval, clock);
        writer = Task.Run(WriteRows);

        // The writer ends only when the server stops; one that ends otherwise takes every later row with it.
        _ = writer.ContinueWith(failed => LoseWriter("its row writer failed: " + failed.Exception!.GetBaseException().Message), CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
        folder.Start();
    }

    /// <summary>Queues one feed request; returns at once unless the queue is full.</summary>
    public ValueTask LogFeedRequestAsync(FeedQuery query, DateTimeOffset time)
    {
        return queue.Writer.WriteAsync(new QueuedRow(time, query, null, null, null));
    }

    /// <summary>Stores one click on a record's download button; completes once it is committed, and fails if it could not be stored.</summary>
    public async Task LogClickAsync(string recordId, string uid, DateTimeOffset time)
    {
        TaskCompletionSource stored = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        await queue.Writer.WriteAsync(new QueuedRow(time, null, recordId, uid, stored)).ConfigureAwait(false);
        await stored.Task.ConfigureAwait(false);
    }

    // The writer has failed: the health says so, a click waits no more, the log has it, and the server ends.
    private void LoseWriter(string why)
    {
        writerTrouble = why;
        queue.Writer.TryComplete();
        while (queue.Reader.TryRead(out QueuedRow? row))
        {
            row.Stored?.TrySetException(new InvalidOperationException(why));
        }

        LogWriterLost(logger, why);
        writerLost?.Invoke(why);
    }

    /// <summary>Writes what is still queued and closes the store; for when no more requests come in.</summary>
    public void Stop()
    {
        folder.Stop();
        queue.Writer.TryComplete();
        if (!writer.IsFaulted)
        {
            writer.GetAwaiter().GetResult();
        }

        dropped?.Dispose();
        store.Dispose();
    }

    /// <summary>Ends the fold and the count of dropped rows, telling what it still holds, and lets go of the store.</summary>
    public void Dispose()
    {
        folder.Dispose();
        dropped?.Dispose();
        store.Dispose();
    }

    private async Task WriteRows()
    {
        List<QueuedRow> feedRows = new List<QueuedRow>(MAX_BATCH);
        List<QueuedRow> clickRows = new List<QueuedRow>();
        while (await queue.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            feedRows.Clear();
            clickRows.Clear();
            while (feedRows.Count + clickRows.Count < MAX_BATCH && queue.Reader.TryRead(out QueuedRow? row))
            {
                (row.IsClick ? clickRows : feedRows).Add(row);
            }

            // A file deleted or replaced under the server would take rows into nothing.
            string? lost = store.Lost();

            // Each kind in its own transaction: a clicks table that refuses its rows costs no feed rows.
            feedTrouble = Store(feedRows, lost, feedTrouble, store.WriteFeedRequests);
            clickTrouble = Store(clickRows, lost, clickTrouble, store.WriteClicks);
        }
    }

    /// <summary>Stores one kind's rows and settles their answers; the trouble of that kind from here on.</summary>
    private string? Store(List<QueuedRow> rows, string? lost, string? trouble, Action<IReadOnlyList<QueuedRow>> write)
    {
        if (rows.Count == 0)
        {
            return trouble;
        }

        Exception? failure = lost != null ? new InvalidOperationException(lost) : Write(rows, write);
        foreach (QueuedRow row in rows)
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
                LogStoredAgain(logger, store.Name);
            }

            return null;
        }

        string reason = lost ?? store.Describe(failure);
        bool clicks = rows[0].IsClick;
        dropped!.Record(reason, clicks ? 0 : rows.Count, clicks ? rows.Count : 0);
        return reason;
    }

    /// <summary>One transaction for the rows; the failure, if they could not be committed.</summary>
    private static Exception? Write(List<QueuedRow> rows, Action<IReadOnlyList<QueuedRow>> write)
    {
        try
        {
            write(rows);
            return null;
        }
        catch (Exception error)
        {
            // The writer goes on with the next batch whatever went wrong; the clicks of this one are answered as failed.
            return error;
        }
    }

    [LoggerMessage(Level = LogLevel.Critical, Message = "The server stops: {Why}")]
    private static partial void LogWriterLost(ILogger logger, string why);

    [LoggerMessage(Level = LogLevel.Information, Message = "Rows are stored again in {Path}")]
    private static partial void LogStoredAgain(ILogger logger, string path);
}

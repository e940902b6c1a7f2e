using System;
using System.Threading;
using System.Threading.Channels;
using System.Threading.Tasks;
using Microsoft.Extensions.Logging;

namespace Klondike.PromoServer;

/// <summary>
/// Keeps the store from growing without end: raw rows older than their age are folded into the daily
/// counts, a small batch a transaction, at start and then every <see cref="INTERVAL"/> of the
/// server's clock. Between batches the writer has the store to itself.
/// </summary>
internal sealed partial class RawRowFolder : IDisposable
{
    /// <summary>Most rows of a kind folded in one transaction.</summary>
    public const int BATCH = 2000;

    /// <summary>Time between two folding passes.</summary>
    public static readonly TimeSpan INTERVAL = TimeSpan.FromMinutes(5);

    // A breath between batches, so a long backlog never holds the store for long.
    private static readonly TimeSpan pause = TimeSpan.FromMilliseconds(5);

    private readonly IRowStore store;
    private readonly TimeSpan age;
    private readonly ILogger logger;
    private readonly TimeProvider clock;
    private readonly CancellationTokenSource stopping = new CancellationTokenSource();
    private readonly Channel<bool> due = Channel.CreateBounded<bool>(new BoundedChannelOptions(1) { FullMode = BoundedChannelFullMode.DropWrite });
    private ITimer? timer;
    private Task passes = Task.CompletedTask;

    public RawRowFolder(IRowStore store, TimeSpan age, ILogger logger, TimeProvider clock)
    {
        this.store = store;
        this.age = age;
        this.logger = logger;
        this.clock = clock;
    }

    /// <summary>Starts the first pass at once and the timer for the others.</summary>
    public void Start()
    {
        due.Writer.TryWrite(true);
        timer = clock.CreateTimer(_ => due.Writer.TryWrite(true), null, INTERVAL, INTERVAL);
        passes = Task.Run(FoldWhenDue);
    }

    /// <summary>Ends the passes, after the batch under way; the rows not yet folded wait for the next start.</summary>
    public void Stop()
    {
        timer?.Dispose();
        due.Writer.TryComplete();
        stopping.Cancel();
        passes.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        Stop();
        stopping.Dispose();
    }

    private async Task FoldWhenDue()
    {
        while (await due.Reader.WaitToReadAsync().ConfigureAwait(false) && !stopping.IsCancellationRequested)
        {
            due.Reader.TryRead(out _);
            DateTimeOffset before = clock.GetUtcNow() - age;

            // A store the writer may not touch now is not folded either; the rows wait for the next pass.
            if (store.Lost() is string lost)
            {
                LogNotFolded(logger, lost);
                continue;
            }

            try
            {
                long feedRequests = await FoldAll(store.FoldFeedRequests, before).ConfigureAwait(false);
                long clicks = await FoldAll(store.FoldClicks, before).ConfigureAwait(false);
                if (feedRequests + clicks > 0)
                {
                    LogFolded(logger, feedRequests, clicks, before.UtcDateTime);
                }
            }
            catch (OperationCanceledException)
            {
                return;
            }
            catch (Exception error)
            {
                // Nothing is lost: what was not folded stays raw until the next pass.
                LogNotFolded(logger, store.Describe(error));
            }
        }
    }

    private async Task<long> FoldAll(Func<DateTimeOffset, int, int> fold, DateTimeOffset before)
    {
        long total = 0;
        while (true)
        {
            stopping.Token.ThrowIfCancellationRequested();
            int folded = fold(before, BATCH);
            total += folded;
            if (folded < BATCH)
            {
                return total;
            }

            await Task.Delay(pause, stopping.Token).ConfigureAwait(false);
        }
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "Folded {FeedRequests} feed requests and {Clicks} clicks from before {Before:yyyy-MM-dd HH:mm} UTC into the daily counts")]
    private static partial void LogFolded(ILogger logger, long feedRequests, long clicks, DateTime before);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Old rows not folded this time ({Reason}); they wait for the next pass")]
    private static partial void LogNotFolded(ILogger logger, string reason);
}

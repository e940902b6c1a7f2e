using System;
using System.Collections.Generic;
using System.Globalization;
using System.Threading;
using Microsoft.Extensions.Logging;

namespace Klondike.PromoServer;

/// <summary>
/// Tells the log of rows the writer could not store: one line at the first failure of a kind, then
/// at most one line per kind per interval with the rows dropped since, so a full disk under load
/// costs a few lines, not one per batch.
/// </summary>
internal sealed partial class DroppedRows : IDisposable
{
    private readonly ILogger logger;
    private readonly TimeSpan interval;
    private readonly TimeProvider clock;
    private readonly object gate = new object();
    private readonly Dictionary<string, Tally> tallies = new Dictionary<string, Tally>(StringComparer.Ordinal);
    private readonly ITimer timer;

    public DroppedRows(ILogger logger, TimeSpan interval, TimeProvider clock)
    {
        this.logger = logger;
        this.interval = interval;
        this.clock = clock;
        TimeSpan tick = TimeSpan.FromTicks(Math.Max(TimeSpan.FromMilliseconds(100).Ticks, interval.Ticks / 10));
        timer = clock.CreateTimer(_ => Tick(), null, tick, tick);
    }

    /// <summary>Counts rows of one batch that could not be stored for the given reason.</summary>
    public void Record(string reason, int feedRows, int clicks)
    {
        lock (gate)
        {
            if (tallies.TryGetValue(reason, out Tally? tally))
            {
                tally.FeedRows += feedRows;
                tally.Clicks += clicks;
                return;
            }

            tallies[reason] = new Tally { Since = clock.GetTimestamp() };
            Log(reason, feedRows, clicks, null);
        }
    }

    public void Dispose()
    {
        timer.Dispose();
        Tick(final: true);
    }

    private void Tick(bool final = false)
    {
        lock (gate)
        {
            foreach (string reason in new List<string>(tallies.Keys))
            {
                Tally tally = tallies[reason];
                TimeSpan elapsed = clock.GetElapsedTime(tally.Since);
                if (!final && elapsed < interval)
                {
                    continue;
                }

                if (tally.FeedRows + tally.Clicks == 0)
                {
                    // A quiet interval closes the kind: its next failure is told at once again.
                    tallies.Remove(reason);
                    continue;
                }

                Log(reason, tally.FeedRows, tally.Clicks, elapsed);
                tally.FeedRows = 0;
                tally.Clicks = 0;
                tally.Since = clock.GetTimestamp();
            }
        }
    }

    private void Log(string reason, int feedRows, int clicks, TimeSpan? over)
    {
        string since = over is TimeSpan span ? " in the last " + Math.Round(span.TotalSeconds).ToString(CultureInfo.InvariantCulture) + " s" : string.Empty;
        LogDropped(logger, reason, feedRows, clicks, since);
    }

    [LoggerMessage(Level = LogLevel.Error, Message = "Rows not stored ({Reason}): {FeedRows} feed requests and {Clicks} clicks dropped{Since}")]
    private static partial void LogDropped(ILogger logger, string reason, int feedRows, int clicks, string since);

    private sealed class Tally
    {
        public long Since { get; set; }

        public int FeedRows { get; set; }

        public int Clicks { get; set; }
    }
}

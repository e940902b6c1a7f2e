using System;
using System.Threading.Tasks;

namespace Klondike.PromoServer;

/// <summary>A row waiting for the writer: a feed request (with its query) or a click (with the task its answer waits on).</summary>
internal sealed record QueuedRow(DateTimeOffset Time, FeedQuery? Query, string? RecordId, string? Uid, TaskCompletionSource? Stored)
{
    /// <summary>True for a click, false for a feed request.</summary>
    public bool IsClick => Query is null;
}

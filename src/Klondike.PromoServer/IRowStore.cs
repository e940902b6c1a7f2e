using System;
using System.Collections.Generic;

namespace Klondike.PromoServer;

/// <summary>
/// Where the writer's rows go: the embedded SQLite file or a PostgreSQL database. The writer calls the
/// writes from one thread; the fold may run beside it.
/// </summary>
internal interface IRowStore : IDisposable
{
    /// <summary>What the log and the start's refusals call the store; never carries a password.</summary>
    string Name { get; }

    /// <summary>
    /// Checks the store before the server listens, making or completing its tables from the store's
    /// script; a store it cannot use is refused with a <see cref="StartRefusedException"/>.
    /// </summary>
    void Open();

    /// <summary>Why rows written now would go nowhere (a file deleted under the server), or null.</summary>
    string? Lost();

    /// <summary>Writes feed requests in one transaction; throws when they were not committed.</summary>
    void WriteFeedRequests(IReadOnlyList<QueuedRow> rows);

    /// <summary>Writes clicks in one transaction; throws when they were not committed, and returns only once they are durable.</summary>
    void WriteClicks(IReadOnlyList<QueuedRow> rows);

    /// <summary>
    /// Moves up to limit of the oldest feed requests from before the given time into the daily counts,
    /// in one transaction; the number moved.
    /// </summary>
    int FoldFeedRequests(DateTimeOffset before, int limit);

    /// <summary>As <see cref="FoldFeedRequests"/>, for clicks.</summary>
    int FoldClicks(DateTimeOffset before, int limit);

    /// <summary>The reason a write failed, as the log and /health give it: short, the same for the same fault.</summary>
    string Describe(Exception error);
}

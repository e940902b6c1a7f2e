using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Threading;
using Microsoft.Extensions.Logging;
using Npgsql;
using NpgsqlTypes;

namespace Klondike.PromoServer;

/// <summary>
/// The store for more than one server: a PostgreSQL database that any number of server processes
/// share, reached through Npgsql's pool. Rows go in by COPY, one statement a batch; every value is
/// sent as a typed value, never as SQL text.
/// </summary>
internal sealed partial class PostgresStore : IRowStore
{
    /// <summary>How often a start that waits for an unreachable database says so.</summary>
    public static readonly TimeSpan UNREACHABLE_NOTE_INTERVAL = TimeSpan.FromSeconds(5);

    // What the server sets unless the operator's connection string says otherwise: a connection that
    // cannot be made fails in seconds, a statement that hangs is given up, and the database's own
    // view of its sessions names the server.
    private const string Defaults = "Timeout=5;Command Timeout=30;Application Name=klondike-promo;";

    // The advisory lock a start holds while it checks and completes the tables ("Klondike" in ASCII):
    // a second server starting at the same moment waits for the first, then finds the tables made.
    private const long SchemaLock = 0x4B6C6F6E64696B65;

    /// <summary>The server's tables with their columns and types, as the script makes them; a database with other ones is refused.</summary>
    private static readonly (string Table, (string Name, string Type)[] Columns)[] shape =
    {
        ("feed_requests", new[] { ("id", "bigint"), ("time", "timestamp with time zone"), ("pid", "text"), ("ver", "text"), ("os", "text"), ("uid", "text"), ("lng", "text"), ("sw", "integer"), ("sh", "integer") }),
        ("clicks", new[] { ("id", "bigint"), ("time", "timestamp with time zone"), ("record_id", "text"), ("uid", "text") }),
        ("feed_requests_daily", new[] { ("day", "date"), ("pid", "text"), ("ver", "text"), ("os", "text"), ("lng", "text"), ("requests", "bigint") }),
        ("clicks_daily", new[] { ("day", "date"), ("record_id", "text"), ("clicks", "bigint") }),
        ("promo_schema", new[] { ("version", "integer") }),
    };

    private readonly NpgsqlDataSource dataSource;
    private readonly ILogger logger;
    private readonly TimeSpan wait;
    private readonly TimeProvider clock;

    /// <summary>A store on the database the connection string names; nothing is connected until <see cref="Open"/>.</summary>
    public PostgresStore(string connectionString, ILogger logger, TimeSpan wait, TimeProvider clock)
    {
        this.logger = logger;
        this.wait = wait;
        this.clock = clock;
        NpgsqlConnectionStringBuilder settings;
        try
        {
            // The operator's keys come last, so they win over the defaults.
            settings = new NpgsqlConnectionStringBuilder(Defaults + connectionString);
        }
        catch (ArgumentException error)
        {
            // The message names the key that does not read, never a value: the string may hold a password.
            throw new StartRefusedException("The promotion server cannot start: " + PromoServerApp.DATABASE_SETTING + " is not a PostgreSQL connection string (" + FirstLine(error.Message) + ")");
        }

        if (string.IsNullOrWhiteSpace(settings.Host))
        {
            throw new StartRefusedException("The promotion server cannot start: " + PromoServerApp.DATABASE_SETTING + " names no Host");
        }

        Name = "postgresql://" + settings.Username + "@" + settings.Host + ":" + settings.Port.ToString(CultureInfo.InvariantCulture) + "/" + (settings.Database ?? settings.Username);
        dataSource = NpgsqlDataSource.Create(settings);
    }

    /// <summary>The database as user, host, port and name; the password stays out of it.</summary>
    public string Name { get; }

    /// <summary>
    /// Connects, waiting while the database cannot be reached (not yet started, restarting) for up to
    /// the wait given, then checks and completes the tables under the advisory lock. A database that
    /// refuses the login, does not exist or holds tables of another shape is refused at once.
    /// </summary>
    public void Open()
    {
        long start = clock.GetTimestamp();
        TimeSpan nextNote = TimeSpan.Zero;
        while (true)
        {
            try
            {
                using NpgsqlConnection connection = dataSource.OpenConnection();
                Prepare(connection);
                return;
            }
            catch (NpgsqlException error) when (Unreachable(error))
            {
                TimeSpan waited = clock.GetElapsedTime(start);
                if (waited >= wait)
                {
                    throw Refused("cannot be reached, waited " + Seconds(waited) + " s for it (" + Describe(error) + ")");
                }

                if (waited >= nextNote)
                {
                    LogUnreachable(logger, Name, Describe(error), Seconds(wait));
                    nextNote += UNREACHABLE_NOTE_INTERVAL;
                }

                Thread.Sleep(200);
            }
            catch (PostgresException error)
            {
                throw Refused(WhatIsWrong(error));
            }
            catch (Exception error) when (error is NpgsqlException or InvalidOperationException or ArgumentException)
            {
                // Also what the client itself refuses, such as a login it has no password for.
                throw Refused("cannot be used (" + Describe(error) + ")");
            }
        }
    }

    public string? Lost()
    {
        return null;
    }

    public void WriteFeedRequests(IReadOnlyList<QueuedRow> rows)
    {
        using NpgsqlConnection connection = dataSource.OpenConnection();
        using NpgsqlBinaryImporter copy = connection.BeginBinaryImport("COPY feed_requests (time, pid, ver, os, uid, lng, sw, sh) FROM STDIN (FORMAT BINARY)");
        foreach (QueuedRow row in rows)
        {
            FeedQuery query = row.Query!;
            copy.StartRow();
            copy.Write(row.Time.ToUniversalTime(), NpgsqlDbType.TimestampTz);
            copy.Write(query.Pid, NpgsqlDbType.Text);
            copy.Write(query.Ver, NpgsqlDbType.Text);
            copy.Write(query.Os, NpgsqlDbType.Text);
            copy.Write(query.Uid, NpgsqlDbType.Text);
            copy.Write(query.Lng, NpgsqlDbType.Text);
            copy.Write(query.Sw, NpgsqlDbType.Integer);
            copy.Write(query.Sh, NpgsqlDbType.Integer);
        }

        // One statement, so one transaction: committed (durably, as the database is set) when this returns.
        copy.Complete();
    }

    public void WriteClicks(IReadOnlyList<QueuedRow> rows)
    {
        using NpgsqlConnection connection = dataSource.OpenConnection();
        using NpgsqlBinaryImporter copy = connection.BeginBinaryImport("COPY clicks (time, record_id, uid) FROM STDIN (FORMAT BINARY)");
        foreach (QueuedRow row in rows)
        {
            copy.StartRow();
            copy.Write(row.Time.ToUniversalTime(), NpgsqlDbType.TimestampTz);
            copy.Write(row.RecordId!, NpgsqlDbType.Text);
            copy.Write(row.Uid!, NpgsqlDbType.Text);
        }

        copy.Complete();
    }

    public int FoldFeedRequests(DateTimeOffset before, int limit)
    {
        return Fold(
            "feed_requests",
            "time, pid, ver, os, lng",
            "INSERT INTO feed_requests_daily AS daily (day, pid, ver, os, lng, requests)"
            + " SELECT (time AT TIME ZONE 'UTC')::date, pid, ver, os, lng, count(*) FROM oldest GROUP BY 1, 2, 3, 4, 5 ORDER BY 1, 2, 3, 4, 5"
            + " ON CONFLICT (day, pid, ver, os, lng) DO UPDATE SET requests = daily.requests + excluded.requests",
            before,
            limit);
    }

    public int FoldClicks(DateTimeOffset before, int limit)
    {
        return Fold(
            "clicks",
            "time, record_id",
            "INSERT INTO clicks_daily AS daily (day, record_id, clicks)"
            + " SELECT (time AT TIME ZONE 'UTC')::date, record_id, count(*) FROM oldest GROUP BY 1, 2 ORDER BY 1, 2"
            + " ON CONFLICT (day, record_id) DO UPDATE SET clicks = daily.clicks + excluded.clicks",
            before,
            limit);
    }

    public string Describe(Exception error)
    {
        return error switch
        {
            PostgresException refused => refused.MessageText + " (" + refused.SqlState + ")",
            NpgsqlException { InnerException: Exception inner } => FirstLine(error.Message) + ": " + FirstLine(inner.Message),
            _ => FirstLine(error.Message),
        };
    }

    public void Dispose()
    {
        dataSource.Dispose();
    }

    /// <summary>
    /// One statement deletes the oldest rows and adds them to their days, so a row is counted exactly
    /// when it leaves; servers folding at once skip each other's rows.
    /// </summary>
    private int Fold(string table, string kept, string count, DateTimeOffset before, int limit)
    {
        using NpgsqlConnection connection = dataSource.OpenConnection();
        using NpgsqlCommand command = connection.CreateCommand();
        command.CommandText =
            "WITH oldest AS (DELETE FROM " + table + " WHERE id IN"
            + " (SELECT id FROM " + table + " WHERE time < @before ORDER BY time LIMIT @limit FOR UPDATE SKIP LOCKED)"
            + " RETURNING " + kept + "),"
            + " counted AS (" + count + ")"
            + " SELECT count(*) FROM oldest";
        command.Parameters.Add(new NpgsqlParameter<DateTimeOffset>("before", NpgsqlDbType.TimestampTz) { TypedValue = before.ToUniversalTime() });
        command.Parameters.Add(new NpgsqlParameter<int>("limit", NpgsqlDbType.Integer) { TypedValue = limit });
        return Convert.ToInt32(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    private void Prepare(NpgsqlConnection connection)
    {
        using NpgsqlTransaction transaction = connection.BeginTransaction();
        using (NpgsqlCommand locking = new NpgsqlCommand("SELECT pg_advisory_xact_lock(" + SchemaLock.ToString(CultureInfo.InvariantCulture) + ")", connection, transaction))
        {
            // A start that holds the lock may be making an index on a large table; wait as long as a start waits.
            locking.CommandTimeout = (int)Math.Ceiling(wait.TotalSeconds) + 30;
            locking.ExecuteNonQuery();
        }

        bool made = Columns(connection, transaction, "promo_schema").Count > 0;
        int version = made ? Convert.ToInt32(Scalar(connection, transaction, "SELECT coalesce(max(version), 0) FROM promo_schema"), CultureInfo.InvariantCulture) : 0;
        if (version > SchemaScript.VERSION)
        {
            throw Refused("was made by a later promotion server (schema version " + version.ToString(CultureInfo.InvariantCulture) + "; this one knows up to " + SchemaScript.VERSION.ToString(CultureInfo.InvariantCulture) + ")");
        }

        foreach ((string table, (string Name, string Type)[] columns) in shape)
        {
            List<(string Name, string Type)> present = Columns(connection, transaction, table);
            if (present.Count > 0 && !present.SequenceEqual(columns))
            {
                throw Refused("has a table " + table + " of another shape: (" + Join(present) + "), the server writes (" + Join(columns) + ")");
            }
        }

        Execute(connection, transaction, SchemaScript.Read("postgresql"));
        if (version != SchemaScript.VERSION)
        {
            Execute(connection, transaction, "DELETE FROM promo_schema; INSERT INTO promo_schema (version) VALUES (" + SchemaScript.VERSION.ToString(CultureInfo.InvariantCulture) + ")");
        }

        transaction.Commit();
    }

    /// <summary>The columns of one of the server's tables in the schema it writes to; none when the table is not there.</summary>
    private static List<(string Name, string Type)> Columns(NpgsqlConnection connection, NpgsqlTransaction transaction, string table)
    {
        using NpgsqlCommand command = new NpgsqlCommand(
            "SELECT column_name, data_type FROM information_schema.columns WHERE table_schema = current_schema() AND table_name = @table ORDER BY ordinal_position",
            connection,
            transaction);
        command.Parameters.Add(new NpgsqlParameter<string>("table", NpgsqlDbType.Text) { TypedValue = table });
        using NpgsqlDataReader reader = command.ExecuteReader();
        List<(string Name, string Type)> columns = new List<(string Name, string Type)>();
        while (reader.Read())
        {
            columns.Add((reader.GetString(0), reader.GetString(1)));
        }

        return columns;
    }

    /// <summary>A database that is not there yet, or not yet or no longer taking logins, is waited for; any other refusal is final.</summary>
    private static bool Unreachable(NpgsqlException error)
    {
        return error is PostgresException refused
            ? refused.SqlState is PostgresErrorCodes.CannotConnectNow or PostgresErrorCodes.TooManyConnections or PostgresErrorCodes.AdminShutdown
            : error.IsTransient;
    }

    private static string WhatIsWrong(PostgresException error)
    {
        string kind = error.SqlState switch
        {
            PostgresErrorCodes.InvalidPassword or PostgresErrorCodes.InvalidAuthorizationSpecification => "refuses the login",
            PostgresErrorCodes.InvalidCatalogName => "does not exist",
            PostgresErrorCodes.InsufficientPrivilege => "does not let the server make or write its tables",
            PostgresErrorCodes.DiskFull => "cannot grow, the disk is full",
            _ => "cannot be used",
        };
        return kind + " (" + error.MessageText + ", " + error.SqlState + ")";
    }

    private StartRefusedException Refused(string what)
    {
        return new StartRefusedException("The promotion server cannot use its database " + Name + ": it " + what);
    }

    private static void Execute(NpgsqlConnection connection, NpgsqlTransaction transaction, string sql)
    {
        using NpgsqlCommand command = new NpgsqlCommand(sql, connection, transaction);
        command.ExecuteNonQuery();
    }

    private static object? Scalar(NpgsqlConnection connection, NpgsqlTransaction transaction, string sql)
    {
        using NpgsqlCommand command = new NpgsqlCommand(sql, connection, transaction);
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

    private static string FirstLine(string text)
    {
        int end = text.AsSpan().IndexOfAny('\r', '\n');
        return end < 0 ? text : text[..end];
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "{Name} cannot be reached ({Reason}); waiting for it, up to {Limit} s")]
    private static partial void LogUnreachable(ILogger logger, string name, string reason, string limit);
}

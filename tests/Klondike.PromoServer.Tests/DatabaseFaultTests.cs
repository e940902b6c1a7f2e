using System;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Net;
using System.Net.Http;
using System.Text;
using System.Text.RegularExpressions;
using System.Threading.Tasks;
using Klondike.Tests.Support;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Klondike.PromoServer.Tests;

/// <summary>
/// The real server, as its own process, against a database file that is not what it should be: at
/// start it refuses with one line and exit code 1, or waits for a lock; at run time it serves the
/// feed on, counts what it could not store and says so on /health.
/// </summary>
public sealed class DatabaseFaultTests
{
    private static readonly TimeSpan startLimit = TimeSpan.FromSeconds(60);

    [Theory]
    [InlineData("a damaged file", "is damaged")]
    [InlineData("a zero-filled file", "is not a SQLite database")]
    [InlineData("a text file", "is not a SQLite database")]
    [InlineData("a file cut short", "is damaged")]
    [InlineData("a folder", "is a folder, not a database file")]
    [InlineData("a pipe", "is not a regular file")]
    [InlineData("a link to /dev/null", "is not a regular file")]
    [InlineData("a feed table of another shape", "has a table feed_requests of another shape")]
    public async Task A_database_it_cannot_use_ends_the_start_with_one_line_naming_the_file_and_exit_code_1(string bad, string why)
    {
        using TempFolder data = new TempFolder();
        string path = Path.Combine(data.Path, SqliteStore.FILE_NAME);
        Spoil(path, bad);

        (int exitCode, string[] output, string[] errors) = await ServerProcess.RunUntilItEndsAsync(data.Path, startLimit);

        Assert.Equal(1, exitCode);
        string line = Assert.Single(errors);
        Assert.StartsWith("The promotion server cannot use its database " + path + ": it " + why, line, StringComparison.Ordinal);
        Assert.DoesNotContain(output.Concat(errors), l => l.StartsWith("at ", StringComparison.Ordinal) || l.Contains("Exception", StringComparison.Ordinal));
        Assert.DoesNotContain(output, l => l.Contains("Now listening", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_data_folder_that_cannot_be_made_ends_the_start_with_one_line_and_exit_code_1()
    {
        using TempFolder data = new TempFolder();
        string file = Path.Combine(data.Path, "a file");
        File.WriteAllText(file, "not a folder");

        (int exitCode, _, string[] errors) = await ServerProcess.RunUntilItEndsAsync(Path.Combine(file, "data"), startLimit);

        Assert.Equal(1, exitCode);
        Assert.StartsWith("The promotion server cannot make its data folder " + Path.Combine(file, "data") + ": ", Assert.Single(errors), StringComparison.Ordinal);
    }

    /// <summary>The files the operator edits beside the server, spoilt: one line and exit code 1, not a stack trace.</summary>
    [Theory]
    [InlineData("{ \"Promo\": { \"ContentFolder\": \"content\\ud800\" } }", "Failed to load configuration from file")]
    [InlineData("{ \"Promo\": { \"DatabaseWaitSeconds\": \"soon\" } }", "The promotion server cannot start: Promo:DatabaseWaitSeconds must be a number of seconds")]
    [InlineData("{ \"Promo\": ", "Failed to load configuration from file")]
    [InlineData("{ \"Promo\": { \"RawRowDays\": \"0\" } }", "The promotion server cannot start: Promo:RawRowDays must be a whole number of days from 1 to 36500")]
    [InlineData("{ \"Promo\": { \"RawRowDays\": \"1.5\" } }", "The promotion server cannot start: Promo:RawRowDays must be a whole number of days from 1 to 36500")]
    [InlineData("a catalogue with a lone surrogate", "catalogue.xml: ")]
    [InlineData("no catalogue", "Could not find file")]
    public async Task A_settings_file_or_catalogue_that_does_not_read_ends_the_start_with_one_line_and_exit_code_1(string settings, string line)
    {
        using TempFolder server = new TempFolder();
        using TempFolder data = new TempFolder();
        string copy = ServerProcess.CopyTo(server.Path);
        string catalogue = Path.Combine(server.Path, "content", "catalogue.xml");
        if (settings == "a catalogue with a lone surrogate")
        {
            File.WriteAllText(catalogue, File.ReadAllText(catalogue).Replace("<catalogue", "<catalogue x=\"&#xD800;\"", StringComparison.Ordinal));
        }
        else if (settings == "no catalogue")
        {
            File.Delete(catalogue);
        }
        else
        {
            File.WriteAllText(Path.Combine(server.Path, "appsettings.json"), settings);
        }

        (int exitCode, string[] output, string[] errors) = await ServerProcess.RunUntilItEndsAsync(copy, data.Path, startLimit);

        Assert.Equal(1, exitCode);
        Assert.Contains(line, Assert.Single(errors), StringComparison.Ordinal);
        Assert.DoesNotContain(output.Concat(errors), l => l.StartsWith("at ", StringComparison.Ordinal));
    }

    [SmallDiskFact]
    public async Task A_database_on_a_read_only_disk_ends_the_start_with_one_line_and_exit_code_1()
    {
        using var disk = new SmallDisk(4);
        MakeDatabase(Path.Combine(disk.Path, SqliteStore.FILE_NAME), "CREATE TABLE other (x)");
        disk.MakeReadOnly();

        (int exitCode, _, string[] errors) = await ServerProcess.RunUntilItEndsAsync(disk.Path, startLimit);

        Assert.Equal(1, exitCode);
        Assert.StartsWith("The promotion server cannot use its database " + Path.Combine(disk.Path, SqliteStore.FILE_NAME) + ": it ", Assert.Single(errors), StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_locked_database_is_waited_for_with_a_line_every_5_s_and_served_once_it_is_free()
    {
        using TempFolder data = new TempFolder();
        string path = Path.Combine(data.Path, SqliteStore.FILE_NAME);
        MakeDatabase(path, "CREATE TABLE other (x)");
        using SqliteConnection holder = Hold(path);

        var log = new ConcurrentQueue<string>();
        string waiting = path + " is locked by another program; waiting for it, up to 30 s";
        Task<ServerProcess> starting = ServerProcess.StartAsync(data.Path, log, "--" + PromoServerApp.DATABASE_WAIT_SETTING + "=30");
        var clock = Stopwatch.StartNew();
        while (!log.Any(l => l.Contains(waiting, StringComparison.Ordinal)) && clock.Elapsed < startLimit && !starting.IsCompleted)
        {
            await Task.Delay(20);
        }

        // The first line at once, the next 5 s later: released after 7 s, the server has said it twice.
        await Task.Delay(TimeSpan.FromSeconds(7));
        Assert.False(starting.IsCompleted, "the server listened while its database was locked");
        using (SqliteCommand release = holder.CreateCommand())
        {
            release.CommandText = "COMMIT";
            release.ExecuteNonQuery();
        }

        using ServerProcess server = await starting;
        Assert.Equal(2, server.Log.Count(l => l.Contains(waiting, StringComparison.Ordinal)));
        using var client = new HttpClient { BaseAddress = server.BaseAddress };
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync(LiveServer.FeedPath(LiveServer.GoodFeedQuery()))).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync(PromoServerApp.HEALTH_PATH)).StatusCode);
    }

    [Fact]
    public async Task A_database_locked_past_the_setting_ends_the_start_with_one_line_and_exit_code_1()
    {
        using TempFolder data = new TempFolder();
        string path = Path.Combine(data.Path, SqliteStore.FILE_NAME);
        MakeDatabase(path, "CREATE TABLE other (x)");
        using SqliteConnection holder = Hold(path);

        (int exitCode, string[] output, string[] errors) = await ServerProcess.RunUntilItEndsAsync(data.Path, startLimit, "--" + PromoServerApp.DATABASE_WAIT_SETTING + "=1");

        Assert.Equal(1, exitCode);
        Assert.Equal("The promotion server cannot use its database " + path + ": it is locked by another program, waited 1 s for it", Assert.Single(errors));
        Assert.Single(output, l => l.Contains("is locked by another program; waiting for it", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_database_deleted_at_run_time_leaves_the_feed_served_and_its_rows_counted_as_dropped()
    {
        using TempFolder data = new TempFolder();
        using ServerProcess server = await ServerProcess.StartAsync(data.Path, "--" + PromoServerApp.FAILURE_LOG_SETTING + "=1");
        using var client = new HttpClient { BaseAddress = server.BaseAddress };
        await AskFeed(client, 5);
        string path = Path.Combine(data.Path, SqliteStore.FILE_NAME);
        foreach (string file in new[] { path, path + "-wal", path + "-shm" })
        {
            File.Delete(file);
        }

        Assert.Equal(50, await AskFeed(client, 50));
        Assert.Equal(HttpStatusCode.InternalServerError, (await client.GetAsync("/api/click?id=pebble-garden&uid=" + LiveServer.GOOD_UID)).StatusCode);
        HttpResponseMessage sick = await client.GetAsync(PromoServerApp.HEALTH_PATH);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, sick.StatusCode);
        Assert.Contains("was deleted or replaced while the server ran", await sick.Content.ReadAsStringAsync(), StringComparison.Ordinal);

        server.Stop();
        string[] drops = server.Log.Where(l => l.Contains("Rows not stored (promo.db was deleted", StringComparison.Ordinal)).ToArray();
        Assert.Equal(50, drops.Sum(FeedRowsDropped));
        Assert.Equal(1, drops.Sum(l => int.Parse(Regex.Match(l, @"and (\d+) clicks dropped").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)));
        Assert.False(File.Exists(path));
    }

    private static int FeedRowsDropped(string line)
    {
        return int.Parse(Regex.Match(line, @"(\d+) feed requests and").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Asks for the feed so many times, ten at once; the number of 200 answers.</summary>
    private static async Task<int> AskFeed(HttpClient client, int count)
    {
        int ok = 0;
        for (int start = 0; start < count; start += 10)
        {
            HttpResponseMessage[] answers = await Task.WhenAll(Enumerable.Range(0, Math.Min(10, count - start)).Select(_ => client.GetAsync(LiveServer.FeedPath(LiveServer.GoodFeedQuery()))));
            ok += answers.Count(a => a.StatusCode == HttpStatusCode.OK);
        }

        return ok;
    }

    private static void Spoil(string path, string bad)
    {
        switch (bad)
        {
            case "a damaged file":
                MakeFullDatabase(path);
                using (var file = new FileStream(path, FileMode.Open))
                {
                    file.Position = 4096 * 3;
                    file.Write(Enumerable.Range(0, 4096 * 4).Select(i => (byte)(i * 7919 % 251)).ToArray());
                }

                break;
            case "a zero-filled file":
                File.WriteAllBytes(path, new byte[16384]);
                break;
            case "a text file":
                File.WriteAllText(path, string.Concat(Enumerable.Repeat("not a database at all\n", 400)), Encoding.UTF8);
                break;
            case "a file cut short":
                MakeFullDatabase(path);
                using (var file = new FileStream(path, FileMode.Open))
                {
                    file.SetLength(file.Length / 2);
                }

                break;
            case "a folder":
                Directory.CreateDirectory(path);
                break;
            case "a pipe":
                using (Process mkfifo = Process.Start("mkfifo", path))
                {
                    mkfifo.WaitForExit();
                    Assert.Equal(0, mkfifo.ExitCode);
                }

                break;
            case "a link to /dev/null":
                File.CreateSymbolicLink(path, "/dev/null");
                break;
            case "a feed table of another shape":
                MakeDatabase(path, "CREATE TABLE feed_requests (id INTEGER PRIMARY KEY, time TEXT, pid TEXT)");
                break;
            default:
                throw new ArgumentException("no such database: " + bad, nameof(bad));
        }
    }

    private static void MakeDatabase(string path, string sql)
    {
        using SqliteConnection connection = Open(path);
        Execute(connection, sql);
    }

    // Enough rows for many pages, so a cut or an overwrite lands in the table's own pages.
    private static void MakeFullDatabase(string path)
    {
        using SqliteConnection connection = Open(path);
        Execute(connection, "CREATE TABLE clicks (id INTEGER PRIMARY KEY, time TEXT NOT NULL, record_id TEXT NOT NULL, uid TEXT NOT NULL);"
            + "WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 3000)"
            + " INSERT INTO clicks (time, record_id, uid) SELECT 'now', 'pebble-garden', hex(randomblob(16)) FROM n");
    }

    /// <summary>Another program's connection holding the file's write lock until it commits.</summary>
    private static SqliteConnection Hold(string path)
    {
        SqliteConnection connection = Open(path);
        Execute(connection, "BEGIN EXCLUSIVE");
        return connection;
    }

    private static SqliteConnection Open(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}

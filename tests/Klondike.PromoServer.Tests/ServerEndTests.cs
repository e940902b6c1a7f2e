/*
 * Most of these tests start the server as a real process, bring about an end or a fault from
 * outside, and check the exit code together with the whole of standard error. Comparing all error
 * lines, not searching them, is what proves that just one was written. The last two tests drive
 * `ServerEnding` directly with a string writer, for ends that are hard to cause from outside.
 */
using System;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Net;
using System.Net.Http;
using System.Net.Sockets;
using System.Threading.Tasks;
using Xunit;

namespace Klondike.PromoServer.Tests;

/// <summary>
/// Every way the real server ends, as its own process: one line on standard error saying how, and
/// code 0 only where a signal asked it to stop. A database made unchangeable under load, which once
/// ended the server with SIGBUS and no line, leaves it serving.
/// </summary>
public sealed class ServerEndTests
{
    private static readonly TimeSpan stopWithin = TimeSpan.FromSeconds(20);

    [Theory]
    [SignalData("TERM")]
    [SignalData("INT")]
    [SignalData("HUP")]
    [SignalData("QUIT")]
    public async Task A_signal_that_asks_the_server_to_stop_ends_it_with_one_line_and_code_0(string signal)
    {
        using TempFolder data = new TempFolder();
        using ServerProcess server = await ServerProcess.StartAsync(data.Path);
        using var client = new HttpClient { BaseAddress = server.BaseAddress };
        // The signal then reaches a server that has already answered requests, not one still
        // starting.
        Assert.Equal(5, await Traffic.AskFeed(client, 5));

        Send(server, signal);

        // Must come before the exit code is read, which a process has only once it has ended.
        Assert.True(server.WaitForExit(stopWithin), "SIG" + signal + " did not end the server");
        Assert.Equal(0, server.ExitCode);
        Assert.Equal(new[] { "The promotion server stopped on SIG" + signal }, server.Errors);
    }

    [Fact]
    public async Task A_port_another_program_holds_ends_the_server_with_one_line_and_code_1()
    {
        using TempFolder data = new TempFolder();
        // Port 0 lets the system pick a free port. The listener holds it until the test ends, so
        // the server's bind is bound to fail.
        using var holder = new TcpListener(IPAddress.Loopback, 0);
        holder.Start();
        int port = ((IPEndPoint)holder.LocalEndpoint).Port;

        (int exitCode, _, string[] errors) = await ServerProcess.RunUntilItEndsAsync(data.Path, stopWithin, "--urls=http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture));

        Assert.Equal(1, exitCode);
        string line = Assert.Single(errors);
        // Only the start is compared, which leaves the rest of the bind error's text open.
        Assert.StartsWith("The promotion server stopped: IOException: Failed to bind to address http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture), line, StringComparison.Ordinal);
    }

    // Made immutable while the server runs: a write through SQLite's memory-mapped WAL index would end it with SIGBUS.
    [ImmutableFilesFact]
    public async Task A_database_made_unchangeable_under_load_leaves_the_feed_served_and_the_rows_go_in_again_once_it_can_be_written()
    {
        using TempFolder data = new TempFolder();
        using ServerProcess server = await ServerProcess.StartAsync(data.Path, "--" + PromoServerApp.FAILURE_LOG_SETTING + "=1");
        using var client = new HttpClient { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(10) };
        Assert.Equal(10, await Traffic.AskFeed(client, 10));
        string path = Path.Combine(data.Path, SqliteStore.FILE_NAME);
        // SQLite in WAL mode writes to the log and its index as well as the database, so all three
        // files are locked.
        string[] files = { path, path + "-wal", path + "-shm" };
        Assert.Null(ImmutableFilesFactAttribute.Chattr("+i", files));

        try
        {
            // All 500 feeds are answered while no row can be written: serving the feed does not
            // depend on the store. Only the health answer turns to 503.
            Assert.Equal(500, await Traffic.AskFeed(client, 500));
            HttpResponseMessage sick = await client.GetAsync(PromoServerApp.HEALTH_PATH);
            Assert.Equal(HttpStatusCode.ServiceUnavailable, sick.StatusCode);
            Assert.Contains("promo.db was made unchangeable", await sick.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        }
        finally
        {
            // Runs even when an assertion fails; files left immutable could not be deleted with
            // the temp folder.
            ImmutableFilesFactAttribute.Chattr("-i", files);
        }

        Assert.Equal(10, await Traffic.AskFeed(client, 10));
        Assert.True(await WaitForHealthy(client), "the server did not store rows again");
        // The exit code and the single SIGTERM line also show that the trouble before was not told
        // as an end of the server.
        server.Stop();
        Assert.Equal(0, server.ExitCode);
        Assert.Equal(new[] { "The promotion server stopped on SIGTERM" }, server.Errors);
        Assert.Contains(server.Log, l => l.Contains("Rows are stored again", StringComparison.Ordinal));
    }

    [Fact]
    public void An_error_nothing_caught_is_told_in_one_line_and_ends_with_code_70_and_only_the_first_end_is_told()
    {
        using var output = new StringWriter();
        var ending = new ServerEnding(output);

        // The inner exception's message is joined to the outer one, hence "broke inner" in the
        // line expected below.
        Assert.Equal(ServerEnding.UNCAUGHT, ending.Unhandled(new InvalidOperationException("the fold's timer broke", new IOException("inner")), "12"));
        // The later stop still returns its own code but adds no line, as the first end has been
        // told already.
        Assert.Equal(ServerEnding.FAILED, ending.Stopped());

        Assert.Equal(new[] { "The promotion server ends on an error nothing caught on thread 12: InvalidOperationException: the fold's timer broke inner" }, output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void A_writer_that_fails_stops_the_server_with_one_line_and_code_1()
    {
        using var output = new StringWriter();
        var ending = new ServerEnding(output);

        ending.Fail("its row writer failed: the store broke");

        Assert.Equal(ServerEnding.FAILED, ending.Stopped());
        Assert.Equal("The promotion server stopped: its row writer failed: the store broke" + Environment.NewLine, output.ToString());
    }

    /// <summary>
    /// Uses the system's `kill` program, because .NET's `Process` can only kill outright. It waits
    /// for that program, not for the server; the caller does that.
    /// </summary>
    private static void Send(ServerProcess server, string signal)
    {
        using Process kill = Process.Start("kill", "-" + signal + " " + server.ProcessId.ToString(CultureInfo.InvariantCulture));
        kill.WaitForExit();
    }

    /// <summary>
    /// Up to 100 rounds with 100 ms between them, so at least ten seconds before giving up.
    /// </summary>
    private static async Task<bool> WaitForHealthy(HttpClient client)
    {
        for (int i = 0; i < 100; i++)
        {
            if ((await client.GetAsync(PromoServerApp.HEALTH_PATH)).StatusCode == HttpStatusCode.OK)
            {
                return true;
            }

            // Gives the server a new row to store in each round.
            await Traffic.AskFeed(client, 1);
            await Task.Delay(100);
        }

        return false;
    }
}

using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Net.Http;
using System.Text.RegularExpressions;
using System.Threading;
using System.Threading.Tasks;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Microsoft.Data.Sqlite;

namespace Klondike.Bench;

/// <summary>
/// The promotion server under load: the real server, built in Release and started as its own
/// process on loopback, and 50 clients asking at once. Each operation is one run of
/// <see cref="REQUESTS_PER_RUN"/> requests; the columns give the throughput and the 99th percentile
/// and slowest latency of the measured runs. A static picture of the same server is the baseline.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 10)]
[Config(typeof(PromoLoadConfig))]
public class PromoLoadBench
{
    /// <summary>Clients asking at the same time, each on its own connection.</summary>
    public const int CLIENTS = 50;

    public const int REQUESTS_PER_RUN = 20000;

    private const string FeedQuery = "/api/feed.php?pid=com.klondikestudio.klondike&ver=1&os=android&uid=0f8fad5b-d9cb-469f-a165-70867728950e&lng=English&sw=1280&sh=720";

    private readonly List<PromoLoadConfig.Run> runs = new();
    private Process? server;
    private HttpClient client = null!;
    private string dataFolder = string.Empty;
    private string current = string.Empty;
    private long feedRequestsSent;

    [GlobalSetup]
    public void Setup()
    {
        string root = StartupConfig.RepositoryRoot();
        string output = Path.Combine(root, "BenchmarkDotNet.Artifacts", "promo-server");
        string executable = Published.Project(Path.Combine(root, "src", "Klondike.PromoServer", "Klondike.PromoServer.csproj"), output, "Klondike.PromoServer");
        dataFolder = Path.Combine(Path.GetTempPath(), "klondike-load-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataFolder);
        (server, Uri address) = StartServer(executable, dataFolder);
        client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = CLIENTS }) { BaseAddress = address, Timeout = TimeSpan.FromSeconds(30) };
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The first runs warmed the server up; the measured ones follow.
        PromoLoadConfig.Write(current, runs.Skip(3).ToList());
        client.Dispose();
        StopServer();
        Console.WriteLine("// feed requests stored: " + StoredFeedRequests() + " of " + feedRequestsSent);
        Directory.Delete(dataFolder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public int StaticPicture() => Load(nameof(StaticPicture), "/ads/banner.png");

    [Benchmark]
    public int Feed() => Load(nameof(Feed), FeedQuery);

    private int Load(string name, string path)
    {
        current = name;
        if (path == FeedQuery)
        {
            feedRequestsSent += REQUESTS_PER_RUN;
        }

        var latencies = new double[REQUESTS_PER_RUN];
        int next = -1;
        int failed = 0;
        long started = Stopwatch.GetTimestamp();
        Task[] clients = Enumerable.Range(0, CLIENTS).Select(_ => Task.Run(async () =>
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < REQUESTS_PER_RUN)
            {
                long sent = Stopwatch.GetTimestamp();
                using HttpResponseMessage response = await client.GetAsync(path).ConfigureAwait(false);
                await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
                latencies[i] = Stopwatch.GetElapsedTime(sent).TotalMilliseconds;
                if (!response.IsSuccessStatusCode)
                {
                    Interlocked.Increment(ref failed);
                }
            }
        })).ToArray();
        Task.WaitAll(clients);
        double seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        if (failed > 0)
        {
            throw new InvalidOperationException(failed + " of " + REQUESTS_PER_RUN + " requests failed");
        }

        Array.Sort(latencies);
        runs.Add(new PromoLoadConfig.Run(REQUESTS_PER_RUN / seconds, latencies[(int)(REQUESTS_PER_RUN * 0.99) - 1], latencies[^1]));
        return REQUESTS_PER_RUN;
    }

    // A stop as an operator's: the server answers what it has, writes its queue and closes the file.
    private void StopServer()
    {
        if (server == null)
        {
            return;
        }

        using (Process term = Process.Start("kill", "-TERM " + server.Id.ToString(CultureInfo.InvariantCulture)))
        {
            term.WaitForExit();
        }

        if (!server.WaitForExit(30000))
        {
            server.Kill(entireProcessTree: true);
        }
    }

    /// <summary>Rows in the server's file: every feed request sent should be there once the server has stopped.</summary>
    private long StoredFeedRequests()
    {
        using var connection = new SqliteConnection("Data Source=" + Path.Combine(dataFolder, "promo.db") + ";Mode=ReadOnly;Pooling=False");
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM feed_requests";
        return (long)command.ExecuteScalar()!;
    }

    private static (Process Server, Uri Address) StartServer(string executable, string dataFolder)
    {
        var start = new ProcessStartInfo(executable) { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (string argument in new[] { "--urls=http://127.0.0.1:0", "--Promo:DataFolder=" + dataFolder })
        {
            start.ArgumentList.Add(argument);
        }

        Process server = Process.Start(start) ?? throw new InvalidOperationException("the server did not start");
        while (server.StandardOutput.ReadLine() is string line)
        {
            Match listening = Regex.Match(line, @"Now listening on: (http://127\.0\.0\.1:\d+)");
            if (listening.Success)
            {
                _ = server.StandardOutput.ReadToEndAsync();
                return (server, new Uri(listening.Groups[1].Value));
            }
        }

        throw new InvalidOperationException("the server ended before it listened");
    }
}

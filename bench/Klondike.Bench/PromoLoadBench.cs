using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Npgsql;

namespace Klondike.Bench;

/// <summary>
/// The promotion server under load from wrk, on loopback: the feed on the SQLite file, on PostgreSQL
/// with one server process, and on PostgreSQL with two server processes on one database (two ports
/// driven together, half the connections each); beside them, the server's own picture file served
/// by nginx, the ceiling of the machine. Each server process (and nginx) has cores of its own, as a
/// machine of its own would (<see cref="CoreSets"/>). Each operation is one wrk run of <see cref="SECONDS"/> s;
/// the columns give requests a second and p99 (medians over the measured runs) and the feed rows
/// stored against the requests answered, counted once the servers have stopped.
/// </summary>
/// <remarks>Needs wrk, nginx and PostgreSQL from Debian's packages; bench/promo-load.sh installs them and runs this.</remarks>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 3)]
[Config(typeof(PromoLoadConfig))]
public class PromoLoadBench
{
    /// <summary>Length of one wrk run.</summary>
    public const int SECONDS = 5;

    private const string FeedQuery = "/api/feed.php?pid=com.klondikestudio.klondike&ver=1&os=android&uid=0f8fad5b-d9cb-469f-a165-70867728950e&lng=English&sw=1280&sh=720";

    private const string Picture = "/ads/banner.png";

    private readonly List<PromoLoadConfig.Run> runs = new();
    private readonly List<LoadTarget> targets = new();
    private string folder = string.Empty;
    private string? cluster;
    private string? database;
    private long answered;

    /// <summary>What answers the requests.</summary>
    public enum Target
    {
        Nginx,
        Sqlite,
        Postgres,
        PostgresTwoServers,
    }

    [Params(Target.Nginx, Target.Sqlite, Target.Postgres, Target.PostgresTwoServers)]
    public Target Serving { get; set; }

    [Params(50, 500)]
    public int Clients { get; set; }

    // As the columns name the case.
    private string Case => Serving + "-" + Clients.ToString(CultureInfo.InvariantCulture);

    [GlobalSetup]
    public void Setup()
    {
        string root = Figures.RepositoryRoot();
        folder = Path.Combine(Path.GetTempPath(), "klondike-load-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string server = Published.Project(Path.Combine(root, "src", "Klondike.PromoServer", "Klondike.PromoServer.csproj"), Path.Combine(root, "BenchmarkDotNet.Artifacts", "promo-server"), "Klondike.PromoServer");
        switch (Serving)
        {
            case Target.Nginx:
                // The server draws its pictures at start; one start leaves them for nginx.
                LoadTarget.PromoServer(server, Path.Combine(folder, "data"), null, CoreSets.Server(0)).Stop();
                targets.Add(LoadTarget.Nginx(Path.Combine(Path.GetDirectoryName(server)!, "content"), Path.Combine(folder, "nginx"), FreePort(), CoreSets.Server(0), CoreSets.PerServer));
                break;
            case Target.Sqlite:
                targets.Add(LoadTarget.PromoServer(server, Path.Combine(folder, "data"), null, CoreSets.Server(0)));
                break;
            default:
                cluster = Path.Combine(folder, "cluster");
                string admin = Shell.Run("bash", Path.Combine(root, "scripts", "pg-cluster.sh"), "start", cluster).Trim().Split('\n')[^1];
                database = new NpgsqlConnectionStringBuilder(admin) { Database = "promo" }.ConnectionString;

                // The database's own cores; the sessions it forks later keep them.
                string postmaster = File.ReadLines(Path.Combine(cluster, "data", "postmaster.pid")).First();
                Shell.Run("taskset", "-a", "-p", "-c", CoreSets.Database, postmaster);
                using (NpgsqlConnection connection = new NpgsqlConnection(admin))
                {
                    connection.Open();
                    using NpgsqlCommand create = new NpgsqlCommand("CREATE DATABASE promo", connection);
                    create.ExecuteNonQuery();
                }

                int servers = Serving == Target.PostgresTwoServers ? 2 : 1;
                for (int i = 0; i < servers; i++)
                {
                    targets.Add(LoadTarget.PromoServer(server, Path.Combine(folder, "data" + i.ToString(CultureInfo.InvariantCulture)), database, CoreSets.Server(i)));
                }

                break;
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The warm-up run is not among the figures; its requests are among the rows.
        PromoLoadConfig.Write(Case, runs.Skip(1).ToList());
        foreach (LoadTarget target in targets)
        {
            target.Stop();
        }

        if (Serving != Target.Nginx)
        {
            long stored = StoredFeedRequests();
            PromoLoadConfig.WriteRows(Case, stored, answered);
            Console.WriteLine("// " + Case + ": feed requests stored " + stored + " of " + answered + " answered");
        }

        if (cluster != null)
        {
            Shell.Run("bash", Path.Combine(Figures.RepositoryRoot(), "scripts", "pg-cluster.sh"), "stop", cluster);
        }

        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public long Load()
    {
        string path = Serving == Target.Nginx ? Picture : FeedQuery;
        // Two servers: two wrk processes at once, half the connections and half of wrk's cores each.
        string[] wrkCores = targets.Count == 1 ? new[] { CoreSets.Wrk } : SplitWrk();
        int threads = Math.Max(1, CoreSets.WrkThreads / targets.Count);
        WrkRun[] parts = targets.Select((t, i) => WrkRun.Start(t.Address + path, Clients / targets.Count, SECONDS, wrkCores[i], threads)).ToArray().Select(w => w.Finish()).ToArray();
        long ok = parts.Sum(p => p.Requests - p.Failed);
        if (parts.Any(p => p.Failed > 0))
        {
            Console.WriteLine("// " + Case + ": " + parts.Sum(p => p.Failed) + " requests not answered 200 or timed out");
        }

        answered += ok;
        runs.Add(new PromoLoadConfig.Run(parts.Sum(p => p.PerSecond), parts.Max(p => p.P99Milliseconds), 0));
        return ok;
    }

    private long StoredFeedRequests()
    {
        if (database == null)
        {
            using var sqlite = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(folder, "data", "promo.db") + ";Mode=ReadOnly;Pooling=False");
            sqlite.Open();
            using Microsoft.Data.Sqlite.SqliteCommand count = sqlite.CreateCommand();
            count.CommandText = "SELECT COUNT(*) FROM feed_requests";
            return (long)count.ExecuteScalar()!;
        }

        using NpgsqlConnection connection = new NpgsqlConnection(database);
        connection.Open();
        using NpgsqlCommand command = new NpgsqlCommand("SELECT COUNT(*) FROM feed_requests", connection);
        return (long)command.ExecuteScalar()!;
    }

    private static string[] SplitWrk()
    {
        string[] bounds = CoreSets.Wrk.Split('-');
        int first = int.Parse(bounds[0], CultureInfo.InvariantCulture);
        int last = int.Parse(bounds[1], CultureInfo.InvariantCulture);
        int middle = first + Math.Max(0, (last - first + 1) / 2 - 1);
        return new[]
        {
            first.ToString(CultureInfo.InvariantCulture) + "-" + middle.ToString(CultureInfo.InvariantCulture),
            Math.Min(last, middle + 1).ToString(CultureInfo.InvariantCulture) + "-" + last.ToString(CultureInfo.InvariantCulture),
        };
    }

    private static int FreePort()
    {
        using TcpListener listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}

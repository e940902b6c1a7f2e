using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Linq;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Klondike.Bench;

/// <summary>Adds requests per second and p99 (medians over the measured runs) and the rows stored against the requests answered to the load table.</summary>
public sealed class PromoLoadConfig : ManualConfig
{
    public PromoLoadConfig()
    {
        AddColumn(new LoadColumn("Requests/s", "Requests answered per second, all servers together", c => Median(c, r => r.PerSecond, "0")));
        AddColumn(new LoadColumn("p99", "99th percentile latency, ms (the worse server's)", c => Median(c, r => r.P99, "0.00")));
        AddColumn(new LoadColumn("Stored/answered", "Feed rows in the store after the stop, against the feed requests wrk saw answered", Rows));
    }

    /// <summary>One measured run: throughput and latencies in milliseconds.</summary>
    public sealed record Run(double PerSecond, double P99, double Slowest);

    // The benchmark runs in its own process; the columns read its figures from files.
    public static void Write(string benchmarkCase, IReadOnlyList<Run> runs)
    {
        if (runs.Count == 0)
        {
            return;
        }

        Directory.CreateDirectory(Path.GetDirectoryName(FileOf(benchmarkCase, "runs"))!);
        File.WriteAllLines(FileOf(benchmarkCase, "runs"), runs.Select(r => string.Join(" ", new[] { r.PerSecond, r.P99, r.Slowest }.Select(v => v.ToString("R", CultureInfo.InvariantCulture)))));
    }

    public static void WriteRows(string benchmarkCase, long stored, long answered)
    {
        File.WriteAllText(FileOf(benchmarkCase, "rows"), stored.ToString(CultureInfo.InvariantCulture) + " / " + answered.ToString(CultureInfo.InvariantCulture));
    }

    private static string Median(BenchmarkCase benchmarkCase, Func<Run, double> figure, string format)
    {
        string file = FileOf(CaseOf(benchmarkCase), "runs");
        if (!File.Exists(file))
        {
            return "?";
        }

        List<double> values = File.ReadAllLines(file)
            .Select(line => line.Split(' ').Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToArray())
            .Select(v => figure(new Run(v[0], v[1], v[2])))
            .OrderBy(v => v)
            .ToList();
        return values[values.Count / 2].ToString(format, CultureInfo.InvariantCulture);
    }

    private static string Rows(BenchmarkCase benchmarkCase)
    {
        string file = FileOf(CaseOf(benchmarkCase), "rows");
        return File.Exists(file) ? File.ReadAllText(file) : "-";
    }

    private static string CaseOf(BenchmarkCase benchmarkCase)
    {
        return Convert.ToString(benchmarkCase.Parameters["Serving"], CultureInfo.InvariantCulture) + "-" + Convert.ToString(benchmarkCase.Parameters["Clients"], CultureInfo.InvariantCulture);
    }

    private static string FileOf(string benchmarkCase, string what) => Path.Combine(Figures.RepositoryRoot(), "BenchmarkDotNet.Artifacts", "promo-load-" + benchmarkCase + "-" + what + ".txt");

    private sealed class LoadColumn : IColumn
    {
        private readonly string legend;
        private readonly Func<BenchmarkCase, string> value;

        public LoadColumn(string name, string legend, Func<BenchmarkCase, string> value)
        {
            ColumnName = name;
            this.legend = legend;
            this.value = value;
        }

        public string Id => "PromoLoad" + ColumnName;

        public string ColumnName { get; }

        public bool AlwaysShow => true;

        public ColumnCategory Category => ColumnCategory.Custom;

        public int PriorityInCategory => 0;

        public bool IsNumeric => true;

        public UnitType UnitType => UnitType.Dimensionless;

        public string Legend => legend;

        public bool IsAvailable(Summary summary) => true;

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => value(benchmarkCase);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => value(benchmarkCase);
    }
}

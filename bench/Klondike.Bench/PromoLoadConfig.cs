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

/// <summary>Adds requests per second, p99 and slowest latency, medians over the measured runs, to the load table.</summary>
public sealed class PromoLoadConfig : ManualConfig
{
    public PromoLoadConfig()
    {
        AddColumn(new FigureColumn("Requests/s", "Requests answered per second", r => r.PerSecond, "0"));
        AddColumn(new FigureColumn("p99", "99th percentile latency, ms", r => r.P99, "0.0"));
        AddColumn(new FigureColumn("Slowest", "Slowest request, ms", r => r.Slowest, "0.0"));
    }

    /// <summary>One measured run: throughput and latencies in milliseconds.</summary>
    public sealed record Run(double PerSecond, double P99, double Slowest);

    // The benchmark runs in its own process; the columns read its figures from a file.
    public static void Write(string benchmark, IReadOnlyList<Run> runs)
    {
        if (runs.Count == 0)
        {
            return;
        }

        Directory.CreateDirectory(Path.GetDirectoryName(FileOf(benchmark))!);
        File.WriteAllLines(FileOf(benchmark), runs.Select(r => string.Join(" ", new[] { r.PerSecond, r.P99, r.Slowest }.Select(v => v.ToString("R", CultureInfo.InvariantCulture)))));
    }

    private static List<Run> Read(string benchmark)
    {
        string file = FileOf(benchmark);
        if (!File.Exists(file))
        {
            return new List<Run>();
        }

        return File.ReadAllLines(file).Select(line => line.Split(' ').Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToArray()).Select(v => new Run(v[0], v[1], v[2])).ToList();
    }

    private static string FileOf(string benchmark) => Path.Combine(StartupConfig.RepositoryRoot(), "BenchmarkDotNet.Artifacts", "promo-load-" + benchmark + ".txt");

    private sealed class FigureColumn : IColumn
    {
        private readonly string legend;
        private readonly Func<Run, double> figure;
        private readonly string format;

        public FigureColumn(string name, string legend, Func<Run, double> figure, string format)
        {
            ColumnName = name;
            this.legend = legend;
            this.figure = figure;
            this.format = format;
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

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            List<double> values = Read(benchmarkCase.Descriptor.WorkloadMethod.Name).Select(figure).OrderBy(v => v).ToList();
            return values.Count == 0 ? "?" : values[values.Count / 2].ToString(format, CultureInfo.InvariantCulture);
        }
    }
}

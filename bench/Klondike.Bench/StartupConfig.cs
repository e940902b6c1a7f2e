using System;
using System.Globalization;
using System.IO;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Klondike.Bench;

/// <summary>Adds the peak memory at the first frame, and its ratio to the floor's, to the startup table.</summary>
public sealed class StartupConfig : ManualConfig
{
    public StartupConfig()
    {
        AddColumn(new PeakColumn(ratio: false), new PeakColumn(ratio: true));
    }

    public static string RepositoryRoot()
    {
        for (DirectoryInfo? folder = new(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Klondike.slnx")))
            {
                return folder.FullName;
            }
        }

        throw new InvalidOperationException("the benchmark runs outside the repository");
    }

    public static void WritePeak(string benchmark, long kilobytes)
    {
        Directory.CreateDirectory(PeakFolder());
        File.WriteAllText(PeakFile(benchmark), kilobytes.ToString(CultureInfo.InvariantCulture));
    }

    public static long? ReadPeak(string benchmark)
    {
        string file = PeakFile(benchmark);
        return File.Exists(file) ? long.Parse(File.ReadAllText(file).Trim(), CultureInfo.InvariantCulture) : null;
    }

    private static string PeakFolder() => Path.Combine(RepositoryRoot(), "BenchmarkDotNet.Artifacts");

    private static string PeakFile(string benchmark) => Path.Combine(PeakFolder(), "startup-peak-" + benchmark + ".txt");

    /// <summary>The median VmHWM of a benchmark's runs, or that over the floor's.</summary>
    private sealed class PeakColumn : IColumn
    {
        private readonly bool ratio;

        public PeakColumn(bool ratio)
        {
            this.ratio = ratio;
        }

        public string Id => ratio ? "PeakRatio" : "PeakMemory";

        public string ColumnName => ratio ? "Peak ratio" : "Peak memory";

        public bool AlwaysShow => true;

        public ColumnCategory Category => ColumnCategory.Custom;

        public int PriorityInCategory => ratio ? 1 : 0;

        public bool IsNumeric => true;

        public UnitType UnitType => UnitType.Dimensionless;

        public string Legend => ratio ? "Peak memory over the floor's" : "Median peak resident memory (VmHWM) at the first frame";

        public bool IsAvailable(Summary summary) => true;

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            long? peak = ReadPeak(benchmarkCase.Descriptor.WorkloadMethod.Name);
            if (peak == null)
            {
                return "?";
            }

            if (!ratio)
            {
                return (peak.Value / 1024.0).ToString("0.0", CultureInfo.InvariantCulture) + " MiB";
            }

            long? floor = ReadPeak(nameof(StartupBench.Floor));
            return floor == null ? "?" : ((double)peak.Value / floor.Value).ToString("0.00", CultureInfo.InvariantCulture);
        }
    }
}

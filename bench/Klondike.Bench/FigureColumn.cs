/*
 * Adds a summary column whose cells come from the files Figures keeps, not from BenchmarkDotNet's
 * own timings. GetValue looks a figure up by the case's method name and, for a ratio column,
 * divides it by the same figure of the baseline that FloorOf picks. A figure with no file shows as
 * "?".
 */
using System.Globalization;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Klondike.Bench;

/// <summary>A figure kept by <see cref="Figures"/>, shown as it is or as its ratio to the floor's.</summary>
public sealed class FigureColumn : IColumn
{
    private readonly string figure;
    private readonly string title;
    private readonly string unit;
    private readonly bool ratio;

    public FigureColumn(string figure, string title, string unit, bool ratio)
    {
        this.figure = figure;
        this.title = title;
        this.unit = unit;
        this.ratio = ratio;
    }

    /// <summary>The benchmark method every ratio is taken against.</summary>
    public const string FLOOR = "Floor";

    /// <summary>
    /// The plain and the ratio column of one figure need different ids, because BenchmarkDotNet
    /// shows only one column per id.
    /// </summary>
    public string Id => figure + (ratio ? "Ratio" : string.Empty);

    public string ColumnName => ratio ? title + " ratio" : title;

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Custom;

    public int PriorityInCategory => 0;

    public bool IsNumeric => true;

    public UnitType UnitType => UnitType.Dimensionless;

    public string Legend => ratio ? title + " over the floor's" : title + ", median of the runs, in " + unit;

    public bool IsAvailable(Summary summary) => true;

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    /// <summary>The floor a case is measured against: its class's baseline, else the one named so.</summary>
    private static string FloorOf(Summary summary, BenchmarkCase benchmarkCase)
    {
        foreach (BenchmarkCase other in summary.BenchmarksCases)
        {
            // The type check matters when a summary joins several classes: a JitStartupBench case
            // gets JitFloor, a StartupBench case gets Floor.
            if (other.Descriptor.Type == benchmarkCase.Descriptor.Type && other.Descriptor.Baseline)
            {
                return other.Descriptor.WorkloadMethod.Name;
            }
        }

        return FLOOR;
    }

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        // The method name alone is the key, without its class, so it must match the name the
        // benchmark passed to Figures.Write.
        double? value = Figures.Read(benchmarkCase.Descriptor.WorkloadMethod.Name, figure);
        if (value == null)
        {
            return "?";
        }

        if (!ratio)
        {
            return value.Value.ToString("0.###", CultureInfo.InvariantCulture) + " " + unit;
        }

        double? floor = Figures.Read(FloorOf(summary, benchmarkCase), figure);
        // A missing or zero floor gives "?" instead of a division by zero; 150 over a floor of 100
        // gives "1.50".
        return floor == null || floor.Value == 0 ? "?" : (value.Value / floor.Value).ToString("0.00", CultureInfo.InvariantCulture);
    }
}

using System;
using System.Globalization;
using System.IO;

namespace Klondike.Bench;

/// <summary>
/// Figures a benchmark measures inside the programs it starts (CPU, memory, latency), kept in
/// files beside the results: the columns that show them run in the host process.
/// </summary>
public static class Figures
{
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

    public static void Write(string benchmark, string figure, double value)
    {
        Directory.CreateDirectory(Folder());
        File.WriteAllText(FileOf(benchmark, figure), value.ToString("R", CultureInfo.InvariantCulture));
    }

    public static double? Read(string benchmark, string figure)
    {
        string file = FileOf(benchmark, figure);
        return File.Exists(file) ? double.Parse(File.ReadAllText(file).Trim(), CultureInfo.InvariantCulture) : null;
    }

    private static string Folder() => Path.Combine(RepositoryRoot(), "BenchmarkDotNet.Artifacts");

    private static string FileOf(string benchmark, string figure) => Path.Combine(Folder(), "figure-" + benchmark + "-" + figure + ".txt");
}

using System;
using System.Globalization;

namespace Klondike.Bench;

/// <summary>
/// The machine's cores shared out for the load bench, so that each server process stands for a machine
/// of its own: two server processes get twice the cores of one, as two machines would, and the load
/// tool and the database have theirs apart. nginx gets the first server's cores.
/// </summary>
public static class CoreSets
{
    private static int Cores => Environment.ProcessorCount;

    // A quarter for wrk, a fifth for PostgreSQL, the rest halved between the two servers.
    private static int WrkCores => Math.Max(1, Cores / 4);

    private static int DatabaseCores => Math.Max(1, Cores / 5);

    private static int ServerCores => Math.Max(1, (Cores - WrkCores - DatabaseCores) / 2);

    /// <summary>The cores of server process 0 or 1, as taskset's list.</summary>
    public static string Server(int index) => Range(index * ServerCores, ServerCores);

    /// <summary>How many cores one server process has.</summary>
    public static int PerServer => ServerCores;

    public static string Database => Range(2 * ServerCores, DatabaseCores);

    public static string Wrk => Range(2 * ServerCores + DatabaseCores, Cores - 2 * ServerCores - DatabaseCores);

    public static int WrkThreads => Cores - 2 * ServerCores - DatabaseCores;

    private static string Range(int first, int count)
    {
        return first.ToString(CultureInfo.InvariantCulture) + "-" + (first + count - 1).ToString(CultureInfo.InvariantCulture);
    }
}

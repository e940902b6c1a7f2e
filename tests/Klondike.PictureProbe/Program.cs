using System;
using System.Globalization;
using System.IO;
using Klondike.Platform.Net;
using Klondike.Platform.Raster;

namespace Klondike.PictureProbe;

/// <summary>
/// Decodes one picture file as a downloaded picture is decoded, in a process of its own, and says
/// what came of it and how far the process's peak resident memory rose over the decode.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 2 || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int maxSide))
        {
            Console.Error.WriteLine("usage: Klondike.PictureProbe <picture file> <largest side>");
            return 2;
        }

        byte[] data = File.ReadAllBytes(args[0]);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = StatusKiB("VmRSS");

        // From here the high-water mark is the peak of the decode alone.
        File.WriteAllText("/proc/self/clear_refs", "5");
        Bitmap? picture = Pictures.Decode(data, maxSide);
        long peak = StatusKiB("VmHWM");

        Console.WriteLine((picture == null ? "refused" : "decoded " + picture.Width.ToString(CultureInfo.InvariantCulture) + "x" + picture.Height.ToString(CultureInfo.InvariantCulture))
            + " " + Math.Max(0, peak - before).ToString(CultureInfo.InvariantCulture));
        return 0;
    }

    private static long StatusKiB(string field)
    {
        foreach (string line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith(field + ":", StringComparison.Ordinal))
            {
                return long.Parse(line.AsSpan(field.Length + 1).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
            }
        }

        throw new InvalidOperationException(field + " is not in /proc/self/status");
    }
}

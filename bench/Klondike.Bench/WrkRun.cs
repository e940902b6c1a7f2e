using System;
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Klondike.Bench;

/// <summary>One run of wrk against one address, started and then read once it has ended.</summary>
public sealed class WrkRun
{
    private readonly Process wrk;

    private WrkRun(Process wrk)
    {
        this.wrk = wrk;
    }

    /// <summary>Responses wrk read in the run.</summary>
    public long Requests { get; private set; }

    /// <summary>Responses other than 2xx or 3xx, and sockets that failed.</summary>
    public long Failed { get; private set; }

    public double PerSecond { get; private set; }

    public double P99Milliseconds { get; private set; }

    /// <summary>Starts wrk with the given connections (wrk's own latency figures, one request per connection at a time).</summary>
    public static WrkRun Start(string url, int connections, int seconds, string cores, int threads)
    {
        var start = new ProcessStartInfo("taskset") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (string argument in new[] { "-c", cores, "wrk", "-t", Math.Min(threads, connections).ToString(CultureInfo.InvariantCulture), "-c", connections.ToString(CultureInfo.InvariantCulture), "-d", seconds.ToString(CultureInfo.InvariantCulture) + "s", "--latency", url })
        {
            start.ArgumentList.Add(argument);
        }

        return new WrkRun(Process.Start(start) ?? throw new InvalidOperationException("wrk did not start; bench/promo-load.sh installs it"));
    }

    /// <summary>Waits for the run to end and reads its figures.</summary>
    public WrkRun Finish()
    {
        string output = wrk.StandardOutput.ReadToEnd();
        wrk.WaitForExit();
        Requests = long.Parse(Match(output, @"(\d+) requests in"), CultureInfo.InvariantCulture);
        PerSecond = double.Parse(Match(output, @"Requests/sec:\s+([\d.]+)"), CultureInfo.InvariantCulture);
        Match p99 = Regex.Match(output, @"99%\s+([\d.]+)(us|ms|s)");
        double value = double.Parse(p99.Groups[1].Value, CultureInfo.InvariantCulture);
        P99Milliseconds = p99.Groups[2].Value switch
        {
            "us" => value / 1000,
            "s" => value * 1000,
            _ => value,
        };
        Match non2xx = Regex.Match(output, @"Non-2xx or 3xx responses: (\d+)");
        Match socketErrors = Regex.Match(output, @"Socket errors: connect (\d+), read (\d+), write (\d+), timeout (\d+)");
        Failed = (non2xx.Success ? long.Parse(non2xx.Groups[1].Value, CultureInfo.InvariantCulture) : 0)
            + (socketErrors.Success ? long.Parse(socketErrors.Groups[1].Value, CultureInfo.InvariantCulture) + long.Parse(socketErrors.Groups[4].Value, CultureInfo.InvariantCulture) : 0);
        wrk.Dispose();
        return this;
    }

    private static string Match(string output, string pattern)
    {
        Match found = Regex.Match(output, pattern);
        return found.Success ? found.Groups[1].Value : throw new InvalidOperationException("wrk said nothing like " + pattern + ":\n" + output);
    }
}

using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Reflection;
using Xunit.Sdk;

namespace Klondike.PromoServer.Tests;

/// <summary>
/// A theory's row for one signal by name ("INT"). A signal this test run was started ignoring (as a
/// shell leaves SIGINT and SIGQUIT for a program it starts in the background) stays ignored in the
/// server the test starts, as it should; the row is skipped then and says why.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class SignalDataAttribute : DataAttribute
{
    private static readonly Dictionary<string, int> numbers = new() { ["HUP"] = 1, ["INT"] = 2, ["QUIT"] = 3, ["TERM"] = 15 };

    private readonly string signal;

    public SignalDataAttribute(string signal)
    {
        this.signal = signal;
        if (IgnoredHere(numbers[signal]))
        {
            Skip = "SIG" + signal + " is ignored by this test run (started in the background by a shell?), so the server it starts ignores it too";
        }
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod)
    {
        return new[] { new object[] { signal } };
    }

    // The mask of ignored signals the kernel shows for this process: bit n - 1 for signal n.
    private static bool IgnoredHere(int number)
    {
        const string StatusFile = "/proc/self/status";
        if (!File.Exists(StatusFile))
        {
            return false;
        }

        string? line = File.ReadLines(StatusFile).FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line != null
            && ulong.TryParse(line["SigIgn:".Length..].Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong mask)
            && (mask & (1UL << (number - 1))) != 0;
    }
}

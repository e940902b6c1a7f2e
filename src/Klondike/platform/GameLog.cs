/*
 * Sends each diagnostic line to as many as three places chosen at construction: a list in memory,
 * the console and a file. If the file cannot be opened because of an I/O or access error, the
 * constructor says so on standard error and the log carries on without it.
 */
using System;
using System.Collections.Generic;
using System.IO;

namespace Klondike.Platform;

/// <summary>One plain line per diagnostic, to standard output and to the log file in the data directory.</summary>
public sealed class GameLog : IDisposable
{
    private readonly StreamWriter? file;
    private readonly bool toConsole;
    private readonly List<string>? kept;

    public GameLog(string? filePath, bool toConsole, bool keepLines)
    {
        this.toConsole = toConsole;
        if (keepLines)
        {
            kept = new List<string>();
        }

        if (filePath != null)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
                // Opening without append empties the previous log. AutoFlush hands over each line
                // as it is written, so the last lines before a crash are not left in the writer's
                // buffer.
                file = new StreamWriter(filePath, append: false) { AutoFlush = true };
            }
            catch (IOException error)
            {
                Console.Error.WriteLine("log file unavailable: " + error.Message);
            }
            catch (UnauthorizedAccessException error)
            {
                Console.Error.WriteLine("log file unavailable: " + error.Message);
            }
        }
    }

    /// <summary>The lines written so far, where the host keeps them (tests).</summary>
    public IReadOnlyList<string> Lines => (IReadOnlyList<string>?)kept ?? Array.Empty<string>();

    public void Line(string text)
    {
        kept?.Add(text);
        if (toConsole)
        {
            Console.WriteLine(text);
        }

        file?.WriteLine(text);
    }

    public void Dispose() => file?.Dispose();
}

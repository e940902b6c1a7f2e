using System;
using System.Collections.Generic;
using System.IO;
using System.Text;
using System.Threading;

namespace Klondike.Engine.Hosting;

/// <summary>
/// One plain line per diagnostic, to standard output and to the log file in the data directory.
/// Writing a line never fails: text that cannot be encoded is written with a replacement
/// character, and a log file that can no longer be written (a full disk, its folder deleted) is
/// told once on standard error and tried again at every later line; once it takes lines again,
/// its first line says how many were lost meanwhile. The previous run's log is kept beside it,
/// under the same name with ".1" added: one generation, so a crash's lines outlive the next start.
/// </summary>
public sealed class GameLog : IDisposable
{
    // Replaces a lone surrogate instead of throwing, so hostile text in a message can never stop the game.
    private static readonly UTF8Encoding lenientUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    private readonly bool toConsole;
    private readonly List<string>? kept;
    private readonly string? filePath;
    private StreamWriter? file;
    private int lost;
    private bool closed;

    public GameLog(string? filePath, bool toConsole, bool keepLines)
    {
        this.toConsole = toConsole;
        if (keepLines)
        {
            kept = new List<string>();
        }

        this.filePath = filePath;
        if (filePath != null)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
                KeepPrevious(filePath);
                file = new StreamWriter(filePath, append: false, lenientUtf8) { AutoFlush = true };
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                ToStandardError("log file unavailable: " + error.Message);
            }
        }
    }

    /// <summary>Where the previous run's log is kept.</summary>
    public static string PreviousPath(string filePath) => filePath + ".1";

    /// <summary>The line written first when the file takes lines again after some were lost.</summary>
    public static string LostLinesLine(int count) =>
        "Log written again, " + count.ToString(System.Globalization.CultureInfo.InvariantCulture) + (count == 1 ? " line was" : " lines were") + " lost";

    /// <summary>The lines written so far, where the host keeps them (tests).</summary>
    public IReadOnlyList<string> Lines => (IReadOnlyList<string>?)kept ?? Array.Empty<string>();

    /// <summary>False once the log file could not be written; the lines still reach standard output.</summary>
    public bool WritesFile => file != null;

    public void Line(string text)
    {
        kept?.Add(text);
        if (toConsole)
        {
            try
            {
                Console.WriteLine(text);
            }
            catch (IOException)
            {
                // A closed or full standard output is no reason to stop the game.
            }
        }

        if (filePath == null || closed)
        {
            return;
        }

        // A deleted file still takes writes, into nothing: the line goes to the file at the path or counts as lost.
        if (file != null && !File.Exists(filePath))
        {
            GiveUpFile(new IOException("the file is gone"));
        }

        if (file == null && !Reopen())
        {
            lost++;
            return;
        }

        try
        {
            if (lost > 0)
            {
                file!.WriteLine(LostLinesLine(lost));
                lost = 0;
            }

            file!.WriteLine(text);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // A full disk: the file is let go, said once, and play goes on; a later line tries again.
            lost++;
            GiveUpFile(error);
        }
    }

    // Only into a folder that is there: the log never makes the data folder again on its own.
    private bool Reopen()
    {
        try
        {
            if (!Directory.Exists(Path.GetDirectoryName(filePath)))
            {
                return false;
            }

            file = new StreamWriter(filePath!, append: true, lenientUtf8) { AutoFlush = true };
            return true;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// From now on an exception that no code catches, on any thread, is written here with its type,
    /// message and stack before the process ends.
    /// </summary>
    public void CatchUnhandled()
    {
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
    }

    /// <summary>The lines an exception that ends the process leaves: what and where first, then its stack, inner exceptions included.</summary>
    public static IReadOnlyList<string> UnhandledLines(object error, string thread)
    {
        var lines = new List<string>();
        if (error is not Exception exception)
        {
            lines.Add("Unhandled failure on thread " + thread + ": " + error);
            return lines;
        }

        lines.Add("Unhandled exception on thread " + thread + ": " + exception.GetType().FullName + ": " + exception.Message);
        foreach (string line in exception.ToString().Split('\n'))
        {
            string trimmed = line.TrimEnd('\r');
            if (trimmed.Length > 0)
            {
                lines.Add("  " + trimmed.Trim());
            }
        }

        return lines;
    }

    public void Dispose()
    {
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
        StreamWriter? writer = file;
        file = null;
        closed = true;
        try
        {
            writer?.Dispose();
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // The last buffered line could not be written; nothing is left to tell.
        }
    }

    // The last chance: the runtime ends the process as soon as this returns.
    private void OnUnhandled(object sender, UnhandledExceptionEventArgs e)
    {
        Thread current = Thread.CurrentThread;
        string thread = current.Name is { Length: > 0 } name ? "\"" + name + "\"" : current.ManagedThreadId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            foreach (string line in UnhandledLines(e.ExceptionObject, thread))
            {
                Line(line);
            }
        }
        catch (Exception writing) when (writing is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            // Nothing is left to tell it with.
        }
    }

    // The last run's log moves aside; where it cannot, the new run writes over it as before.
    private static void KeepPrevious(string filePath)
    {
        if (!File.Exists(filePath))
        {
            return;
        }

        try
        {
            File.Move(filePath, PreviousPath(filePath), overwrite: true);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            ToStandardError("the previous log could not be kept: " + error.Message);
        }
    }

    private void GiveUpFile(Exception error)
    {
        StreamWriter? writer = file;
        file = null;
        if (lost <= 1)
        {
            ToStandardError("log file no longer written: " + error.Message);
        }

        try
        {
            writer?.Dispose();
        }
        catch (Exception closing) when (closing is IOException or UnauthorizedAccessException)
        {
            // Its buffer still holds what could not be written; it goes with the writer.
        }
    }

    private static void ToStandardError(string text)
    {
        try
        {
            Console.Error.WriteLine(text);
        }
        catch (IOException)
        {
        }
    }
}

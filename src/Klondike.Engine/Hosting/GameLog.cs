using System;
using System.Collections.Generic;
using System.IO;
using System.Text;

namespace Klondike.Engine.Hosting;

/// <summary>
/// One plain line per diagnostic, to standard output and to the log file in the data directory.
/// Writing a line never fails: text that cannot be encoded is written with a replacement
/// character, and a log file that can no longer be written (a full disk, its folder deleted) is
/// told once on standard error and tried again at every later line; once it takes lines again,
/// its first line says how many were lost meanwhile.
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
                file = new StreamWriter(filePath, append: false, lenientUtf8) { AutoFlush = true };
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                ToStandardError("log file unavailable: " + error.Message);
            }
        }
    }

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

    public void Dispose()
    {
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

using System;
using System.Collections.Generic;
using System.IO;
using System.Text;

namespace Klondike.Platform.Hosting;

/// <summary>
/// One plain line per diagnostic, to standard output and to the log file in the data directory.
/// Writing a line never fails: text that cannot be encoded is written with a replacement
/// character, and a log file that can no longer be written is given up after one line to
/// standard error.
/// </summary>
public sealed class GameLog : IDisposable
{
    // Replaces a lone surrogate instead of throwing, so hostile text in a message can never stop the game.
    private static readonly UTF8Encoding lenientUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    private readonly bool toConsole;
    private readonly List<string>? kept;
    private StreamWriter? file;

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
                file = new StreamWriter(filePath, append: false, lenientUtf8) { AutoFlush = true };
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                ToStandardError("log file unavailable: " + error.Message);
            }
        }
    }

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

        if (file == null)
        {
            return;
        }

        try
        {
            file.WriteLine(text);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // A full disk or a removed folder: the file is given up, said once, and play goes on.
            GiveUpFile(error);
        }
    }

    public void Dispose()
    {
        StreamWriter? writer = file;
        file = null;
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
        ToStandardError("log file no longer written: " + error.Message);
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

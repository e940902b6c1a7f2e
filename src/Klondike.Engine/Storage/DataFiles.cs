using System;
using System.Collections.Generic;
using System.IO;
using System.Text;
using Klondike.Platform.Hosting;

namespace Klondike.Platform.Storage;

/// <summary>
/// The game's own small files in the data directory: read only when they are regular files within
/// a size limit, and written atomically, where a failed write keeps the last good file and is told
/// once, not at every save point, until a write lands again.
/// </summary>
public sealed class DataFiles
{
    private readonly GameLog log;
    private readonly HashSet<string> failing = new(StringComparer.Ordinal);

    public DataFiles(GameLog log)
    {
        this.log = log;
    }

    /// <summary>
    /// The whole text of the file, or null when nothing is there. A folder or a file over
    /// <paramref name="maxBytes"/> is not read: null, with <paramref name="refused"/> saying why.
    /// </summary>
    /// <remarks>
    /// A zero-length entry reads as empty text without being opened: pipes and devices have no
    /// length, and opening a pipe would wait for a writer that never comes.
    /// </remarks>
    public static string? ReadAllText(string path, int maxBytes, out string? refused)
    {
        refused = null;
        if (Directory.Exists(path))
        {
            refused = "it is a folder, not a file";
            return null;
        }

        var entry = new FileInfo(path);
        if (!entry.Exists)
        {
            return null;
        }

        // A link is judged by what it finally points at.
        if (entry.LinkTarget != null)
        {
            entry = File.ResolveLinkTarget(path, returnFinalTarget: true) as FileInfo ?? entry;
            entry.Refresh();
            if (!entry.Exists)
            {
                return null;
            }
        }

        if (entry.Length == 0)
        {
            return string.Empty;
        }

        if (entry.Length > maxBytes)
        {
            refused = "it is larger than " + Size(maxBytes);
            return null;
        }

        byte[] bytes = ReadAtMost(entry.FullName, (int)entry.Length, maxBytes + 1);
        if (bytes.Length > maxBytes)
        {
            refused = "it is larger than " + Size(maxBytes);
            return null;
        }

        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>Writes the file atomically; false when it could not be written, the old file left as it was.</summary>
    public bool TryWriteAllText(string path, string text)
    {
        try
        {
            AtomicFile.WriteAllText(path, text);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            if (failing.Add(path))
            {
                log.Line("Could not save " + Path.GetFileName(path) + ", the last saved copy is kept: " + error.Message);
            }

            return false;
        }

        if (failing.Remove(path))
        {
            log.Line("Saved " + Path.GetFileName(path) + " again");
        }

        return true;
    }

    // The length seen before opening can change while reading; never more than the limit is read.
    private static byte[] ReadAtMost(string path, int expected, int limit)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var content = new MemoryStream(expected + 1);
        byte[] chunk = new byte[Math.Min(expected + 1, 64 * 1024)];
        int read;
        while (content.Length < limit && (read = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, limit - content.Length))) > 0)
        {
            content.Write(chunk, 0, read);
        }

        return content.ToArray();
    }

    private static string Size(int bytes) => bytes % (1024 * 1024) == 0
        ? (bytes / (1024 * 1024)).ToString(System.Globalization.CultureInfo.InvariantCulture) + " MiB"
        : bytes.ToString(System.Globalization.CultureInfo.InvariantCulture) + " bytes";
}

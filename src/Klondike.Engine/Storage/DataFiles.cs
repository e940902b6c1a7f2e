using System;
using System.Collections.Generic;
using System.IO;
using System.Text;
using System.Threading;
using System.Threading.Tasks;
using Klondike.Engine.Hosting;

namespace Klondike.Engine.Storage;

/// <summary>
/// The game's own small files in the data directory: read only when they are regular files within
/// a size limit, and written atomically, where a failed write keeps the last good file and is told
/// once, not at every save point, until a write lands again.
/// </summary>
/// <remarks>
/// No frame waits for the disk: a write hands a snapshot of the whole file to the one writer of the
/// folder, which writes them in turn on a thread of its own, each flushed and renamed into place, so
/// a kill at any moment leaves a whole file. Of several snapshots of one file still waiting, only the
/// newest is written. Until it has landed, reads of that file through <see cref="ReadText"/> give the
/// snapshot; the outcomes are told in the log by the main loop (<see cref="Report"/>, <see cref="Flush"/>).
/// </remarks>
public sealed class DataFiles
{
    private readonly GameLog log;

    // Main loop only.
    private readonly HashSet<string> failing = new(StringComparer.Ordinal);

    // Everything below is shared with the writer and kept under the gate.
    private readonly object gate = new();
    private readonly List<FileWrite> waiting = new();
    private readonly List<FileWrite> finished = new();
    private FileWrite? writing;
    private bool writerRunning;

    public DataFiles(GameLog log)
    {
        this.log = log;
    }

    /// <summary>Raised on the writer's thread whenever a snapshot is through, so a host waiting out a still frame for one wakes.</summary>
    public event Action? Finished;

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

    /// <summary>
    /// Hands the file's whole new text to the writer and returns at once; an older snapshot of the
    /// same file still waiting is dropped. The result tells when the file has landed.
    /// </summary>
    public FileWrite Write(string path, string text) => Write(path, new[] { text });

    /// <summary>As <see cref="Write(string, string)"/>, with the text in parts the writer puts down one after the other: a long file's unchanged parts are handed over as they are, not copied.</summary>
    public FileWrite Write(string path, IReadOnlyList<string> parts)
    {
        var write = new FileWrite(this, path, parts);
        bool start;
        lock (gate)
        {
            int older = waiting.FindIndex(w => w.Path == path);
            if (older >= 0)
            {
                waiting[older].Newer = write;
                waiting.RemoveAt(older);
            }

            waiting.Add(write);
            start = !writerRunning;
            writerRunning = true;
        }

        if (start)
        {
            Task.Run(WriteAll);
        }

        Report();
        return write;
    }

    /// <summary>
    /// The whole text of one of the game's files as it was last handed to the writer, or as
    /// <see cref="ReadAllText"/> reads it from the disk when no write of it is still pending.
    /// </summary>
    public string? ReadText(string path, int maxBytes, out string? refused)
    {
        lock (gate)
        {
            FileWrite? pending = waiting.FindLast(w => w.Path == path) ?? (writing?.Path == path ? writing : null);
            if (pending != null)
            {
                refused = null;
                return pending.Text;
            }
        }

        return ReadAllText(path, maxBytes, out refused);
    }

    /// <summary>Waits until the writer has finished every snapshot handed to it, then tells their outcomes; for leaving the game, and for tests.</summary>
    public void Flush()
    {
        lock (gate)
        {
            while (writerRunning || waiting.Count > 0)
            {
                // Snapshots left by a writer that ended early get one of their own.
                if (!writerRunning)
                {
                    writerRunning = true;
                    Task.Run(WriteAll);
                }

                Monitor.Wait(gate);
            }
        }

        Report();
    }

    /// <summary>Tells the outcomes of the writes finished since the last call: a first failure of a file once, and its first landing after that.</summary>
    public void Report()
    {
        FileWrite[] done;
        lock (gate)
        {
            if (finished.Count == 0)
            {
                return;
            }

            done = finished.ToArray();
            finished.Clear();
        }

        foreach (FileWrite write in done)
        {
            string name = Path.GetFileName(write.Path);
            if (write.Error != null)
            {
                if (failing.Add(write.Path))
                {
                    log.Line("Could not save " + name + ", the last saved copy is kept: " + write.Error);
                }
            }
            else if (failing.Remove(write.Path))
            {
                log.Line("Saved " + name + " again");
            }
        }
    }

    // The writer: one snapshot at a time, oldest file first, until none is waiting.
    private void WriteAll()
    {
        bool ended = false;
        try
        {
            while (WriteNext())
            {
                Finished?.Invoke();
            }

            ended = true;
        }
        finally
        {
            // A waker that throws ends this writer early; a flush never waits for one that has gone.
            if (!ended)
            {
                lock (gate)
                {
                    writerRunning = false;
                    Monitor.PulseAll(gate);
                }
            }
        }
    }

    // False once nothing is waiting.
    private bool WriteNext()
    {
        FileWrite write;
        lock (gate)
        {
            if (waiting.Count == 0)
            {
                // In the same hold of the gate as the look: a write handed over after it starts a new writer.
                writerRunning = false;
                Monitor.PulseAll(gate);
                return false;
            }

            write = waiting[0];
            waiting.RemoveAt(0);
            writing = write;
        }

        string? error = null;
        try
        {
            AtomicFile.WriteAll(write.Path, write.Parts);
        }
        catch (Exception refused)
        {
            // Whatever the disk says (full, read-only, gone), the writer carries on with the next snapshot.
            error = refused.Message;
        }

        lock (gate)
        {
            write.Finish(error);
            writing = null;
            finished.Add(write);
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

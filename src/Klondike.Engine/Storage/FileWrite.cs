using System.Collections.Generic;

namespace Klondike.Engine.Storage;

/// <summary>
/// One snapshot of a file handed to the data folder's writer: pending until the writer has put it
/// on the disk or failed to. A snapshot that a newer one of the same file replaced before it was
/// written ends as that newer one does, since the file then holds the newer content.
/// </summary>
public sealed class FileWrite
{
    private const int Pending = 0;
    private const int Written = 1;
    private const int Failed = 2;

    private readonly DataFiles? files;
    private volatile int state;
    private string? text;

    internal FileWrite(DataFiles? files, string path, IReadOnlyList<string> parts)
    {
        this.files = files;
        Path = path;
        Parts = parts;
    }

    /// <summary>The file the snapshot is for.</summary>
    public string Path { get; }

    /// <summary>True once the writer is through with it, whether the file landed or not.</summary>
    public bool IsDone => Last.state != Pending;

    /// <summary>True once the file holds this snapshot, or a newer one, whole.</summary>
    public bool Landed => Last.state == Written;

    /// <summary>The file's text in the parts it was handed over in, written one after the other.</summary>
    internal IReadOnlyList<string> Parts { get; }

    /// <summary>The whole text, joined once when it is read back before it landed.</summary>
    internal string Text => text ??= string.Concat(Parts);

    /// <summary>The snapshot that replaced this one before it was written; only the main loop sets and reads it.</summary>
    internal FileWrite? Newer { get; set; }

    /// <summary>Why the disk refused it, once it has.</summary>
    internal string? Error { get; private set; }

    private FileWrite Last
    {
        get
        {
            FileWrite last = this;
            while (last.Newer != null)
            {
                last = last.Newer;
            }

            return last;
        }
    }

    /// <summary>A snapshot with nowhere to go (a store kept in memory only): done and landed at once.</summary>
    internal static FileWrite Kept(string text) => new(null, string.Empty, new[] { text }) { state = Written };

    /// <summary>A snapshot not handed to the writer at all: done at once, and never landed.</summary>
    public static FileWrite Refused(string path, string why)
    {
        var refused = new FileWrite(null, path, new[] { string.Empty });
        refused.Finish(why);
        return refused;
    }

    /// <summary>Waits for the writer to finish every snapshot handed to it so far; true when this one landed.</summary>
    public bool Wait()
    {
        files?.Flush();
        return Landed;
    }

    internal void Finish(string? error)
    {
        Error = error;
        state = error == null ? Written : Failed;
    }
}

using System;
using System.Collections.Generic;
using System.IO;
using System.Text;

namespace Klondike.Engine.Storage;

/// <summary>Writes a file so that a crash at any moment leaves either the old or the new content.</summary>
public static class AtomicFile
{
    private static readonly UTF8Encoding utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Writes the text (UTF-8, no byte-order mark) to a temporary file beside the target, flushes it to disk and renames it over the target.</summary>
    public static void WriteAllText(string path, string text) => WriteAll(path, new[] { text });

    /// <summary>As <see cref="WriteAllText"/>, with the text in parts written one after the other.</summary>
    public static void WriteAll(string path, IReadOnlyList<string> parts)
    {
        string directory = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        Directory.CreateDirectory(directory);
        string temporary = Path.Combine(directory, "." + Path.GetFileName(path) + ".tmp");
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                // One encoder for all the parts, so a pair of surrogates split between two stays one character.
                Encoder encoder = utf8NoBom.GetEncoder();
                byte[] bytes = new byte[4096];
                for (int p = 0; p < parts.Count; p++)
                {
                    ReadOnlySpan<char> left = parts[p];
                    bool last = p == parts.Count - 1;
                    bool done = false;
                    while (!done)
                    {
                        encoder.Convert(left, bytes, last, out int used, out int written, out done);
                        stream.Write(bytes, 0, written);
                        left = left[used..];
                        done &= left.IsEmpty;
                    }
                }

                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            // A failed write (disk full, no rights) leaves no half-written temporary file behind.
            TryDelete(temporary);
            throw;
        }
    }

    private static void TryDelete(string temporary)
    {
        try
        {
            File.Delete(temporary);
        }
        catch (IOException)
        {
        }
        catch (System.UnauthorizedAccessException)
        {
        }
    }
}

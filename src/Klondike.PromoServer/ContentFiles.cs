using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Microsoft.AspNetCore.StaticFiles;

namespace Klondike.PromoServer;

/// <summary>
/// Maps a request path to a file of the content folder. Only plain relative paths below the served folders
/// are taken; anything that could climb out (dot segments, rooted or drive paths, backslashes, leftover
/// percent escapes) is refused, and the resolved full path must still lie inside the content folder.
/// </summary>
internal sealed class ContentFiles
{
    /// <summary>The top folders of the content folder whose files are served.</summary>
    public static readonly IReadOnlyList<string> SERVED_FOLDERS = new[] { "promo", "ads" };

    private readonly FileExtensionContentTypeProvider contentTypes = new FileExtensionContentTypeProvider();

    /// <summary>Serves files of the given folder.</summary>
    public ContentFiles(string root)
    {
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
    }

    /// <summary>The content folder as a full path.</summary>
    public string Root { get; }

    /// <summary>
    /// Finds the existing file for a relative path such as "ads/banner.png" and its content type;
    /// false for any unsafe, unknown or missing path.
    /// </summary>
    public bool TryResolve(string relativePath, out string fullPath, out string contentType)
    {
        fullPath = string.Empty;
        contentType = string.Empty;
        if (!IsPlainRelativePath(relativePath) || !IsInServedFolder(relativePath))
        {
            return false;
        }
        string candidate = Path.GetFullPath(Path.Combine(Root, relativePath));
        if (!candidate.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(candidate))
        {
            return false;
        }
        if (!contentTypes.TryGetContentType(candidate, out string? type))
        {
            return false;
        }
        fullPath = candidate;
        contentType = type;
        return true;
    }

    private static bool IsInServedFolder(string relativePath)
    {
        int slash = relativePath.IndexOf('/', StringComparison.Ordinal);
        if (slash <= 0)
        {
            return false;
        }
        string top = relativePath.Substring(0, slash);
        return SERVED_FOLDERS.Contains(top);
    }

    private static bool IsPlainRelativePath(string path)
    {
        if (path.Length == 0 || path.Length > 256)
        {
            return false;
        }
        foreach (string segment in path.Split('/'))
        {
            // Empty segments mean "//" or a leading slash; a leading dot covers "." and ".." and hidden files.
            if (segment.Length == 0 || segment[0] == '.')
            {
                return false;
            }
            foreach (char c in segment)
            {
                bool allowed = (c >= 'a' && c <= 'z') || (c >= 'A' && c <= 'Z') || (c >= '0' && c <= '9') || c == '.' || c == '-' || c == '_';
                if (!allowed)
                {
                    return false;
                }
            }
        }
        return true;
    }
}

using System;
using System.Threading.Tasks;

namespace Klondike.Desktop.Fonts;

/// <summary>
/// The system's regular and bold font files, looked up in the background as the game starts:
/// asking fontconfig takes a few tens of milliseconds that the first frame need not wait for.
/// </summary>
public sealed class FontFiles
{
    private readonly Task<(string? Regular, string? Bold)> lookup;

    /// <summary>Starts the lookup with the system's way of finding a regular or a bold font file.</summary>
    public FontFiles(Func<bool, string?> find)
    {
        lookup = Task.Run(() => (find(false), find(true)));
    }

    /// <summary>The regular face's file, or none when the system has no usable font.</summary>
    public string? Regular => lookup.Result.Regular;

    /// <summary>The bold face's file, the regular one where there is no bold.</summary>
    public string? Bold => lookup.Result.Bold ?? lookup.Result.Regular;

    public string? For(bool bold) => bold ? Bold : Regular;
}

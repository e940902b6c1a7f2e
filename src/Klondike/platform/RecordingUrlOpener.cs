using System.Collections.Generic;

namespace Klondike.Platform;

/// <summary>Keeps the URLs it was asked to open; the headless host's opener.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();

    public void Open(string url) => Opened.Add(url);
}

using System;
using System.Collections.Generic;

namespace Klondike.Engine.Hosting;

/// <summary>Keeps the URLs it was asked to open; the headless host's opener.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();

    /// <summary>Schemes this stand-in system has no program for; by default it has one for every scheme.</summary>
    public HashSet<string> Unhandled { get; } = new(StringComparer.OrdinalIgnoreCase);

    public void Open(string url) => Opened.Add(url);

    public bool HasHandler(string scheme) => !Unhandled.Contains(scheme);
}

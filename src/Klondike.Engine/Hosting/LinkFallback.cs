using System;

namespace Klondike.Engine.Hosting;

/// <summary>
/// A link scheme the system may have no program for, and what is opened in its place; the call
/// logs what it did and tells whether anything was opened.
/// </summary>
public sealed record LinkFallback(string Scheme, Func<GameHost, Uri, bool> OpenInstead);

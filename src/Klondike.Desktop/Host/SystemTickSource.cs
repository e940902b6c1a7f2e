using System;
using Klondike.Engine.Hosting;

namespace Klondike.Desktop.Host;

/// <summary>The system's millisecond tick count, which seeds every shuffle.</summary>
public sealed class SystemTickSource : ITickSource
{
    public int Milliseconds => Environment.TickCount;
}

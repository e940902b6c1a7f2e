using Klondike.Engine.Drawing;

namespace Klondike.Tests.Support;

/// <summary>A renderer that keeps a copy of the last frame it drew: what the window shows.</summary>
public sealed class ShownFrame : IRenderer
{
    public DrawList Shown { get; } = new();

    public int Drawn { get; private set; }

    public void Render(DrawList frame, DrawList? previous)
    {
        Shown.CopyFrom(frame);
        Drawn++;
    }
}

using Klondike.Engine.Drawing;

namespace Klondike.Tests.Support;

/// <summary>A renderer that only counts the frames it was given to draw.</summary>
public sealed class FrameRecorder : IRenderer
{
    public int Drawn { get; private set; }

    public void Render(DrawList frame, DrawList? previous) => Drawn++;
}

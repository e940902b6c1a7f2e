using System.Collections.Generic;
using Klondike.Engine.Drawing;

namespace Klondike.Tests.Support;

/// <summary>A renderer that writes "draw" into a test's log for every frame it is given, so drawing takes its place among the other steps.</summary>
public sealed class DrawNote : IRenderer
{
    private readonly List<string> log;

    public DrawNote(List<string> log)
    {
        this.log = log;
    }

    public void Render(DrawList frame, DrawList? previous) => log.Add("draw");
}

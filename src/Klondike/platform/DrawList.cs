/*
 * Collects one frame's draw commands in the order they are added, with the frame's size and
 * background colour; Reset empties the same list for the next frame and leaves the colour alone.
 */
using System.Collections.Generic;

namespace Klondike.Platform;

/// <summary>Everything a frame draws, back to front.</summary>
public sealed class DrawList
{
    private readonly List<DrawCommand> commands = new();

    public int Width { get; internal set; }

    public int Height { get; internal set; }

    public Color Clear { get; set; } = new(20, 60, 30);

    public IReadOnlyList<DrawCommand> Commands => commands;

    public void Add(in DrawCommand command) => commands.Add(command);

    internal void Reset(int width, int height)
    {
        commands.Clear();
        Width = width;
        Height = height;
    }
}

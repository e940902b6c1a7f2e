using System.Collections.Generic;

namespace Klondike.Engine.Drawing;

/// <summary>Everything a frame draws, back to front.</summary>
public sealed class DrawList
{
    private readonly List<DrawCommand> commands = new();

    public int Width { get; internal set; }

    public int Height { get; internal set; }

    public Color Clear { get; set; } = new(20, 60, 30);

    public IReadOnlyList<DrawCommand> Commands => commands;

    public void Add(in DrawCommand command) => commands.Add(command);

    /// <summary>True when the other list draws exactly the same picture.</summary>
    public bool SameAs(DrawList other)
    {
        if (Width != other.Width || Height != other.Height || Clear != other.Clear || commands.Count != other.commands.Count)
        {
            return false;
        }

        for (int i = 0; i < commands.Count; i++)
        {
            if (!commands[i].SameAs(other.commands[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Makes this list a copy of the other.</summary>
    public void CopyFrom(DrawList other)
    {
        commands.Clear();
        commands.AddRange(other.commands);
        Width = other.Width;
        Height = other.Height;
        Clear = other.Clear;
    }

    internal void Reset(int width, int height)
    {
        commands.Clear();
        Width = width;
        Height = height;
    }
}

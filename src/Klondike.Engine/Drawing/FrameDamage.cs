using System;
using System.Numerics;

namespace Klondike.Engine.Drawing;

/// <summary>
/// Where a frame differs from the one before it: the screen rectangle that holds every draw the
/// two lists do not share, before and after, with room for filtered edges.
/// </summary>
public static class FrameDamage
{
    /// <summary>Pixels added around every changed draw: filtered and antialiased edges reach a little beyond the quad.</summary>
    private const float Pad = 2f;

    /// <summary>The rectangle to redraw, in whole window pixels; none when the lists are the same.</summary>
    public static (int X, int Y, int Width, int Height)? Between(DrawList before, DrawList after)
    {
        var old = before.Commands;
        var now = after.Commands;
        int head = 0;
        while (head < old.Count && head < now.Count && old[head].SameAs(now[head]))
        {
            head++;
        }

        int tail = 0;
        while (tail < old.Count - head && tail < now.Count - head && old[old.Count - 1 - tail].SameAs(now[now.Count - 1 - tail]))
        {
            tail++;
        }

        if (head == old.Count && head == now.Count)
        {
            return null;
        }

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = head; i < old.Count - tail; i++)
        {
            Grow(old[i], ref min, ref max);
        }

        for (int i = head; i < now.Count - tail; i++)
        {
            Grow(now[i], ref min, ref max);
        }

        int x0 = Math.Clamp((int)MathF.Floor(min.X - Pad), 0, after.Width);
        int y0 = Math.Clamp((int)MathF.Floor(min.Y - Pad), 0, after.Height);
        int x1 = Math.Clamp((int)MathF.Ceiling(max.X + Pad), 0, after.Width);
        int y1 = Math.Clamp((int)MathF.Ceiling(max.Y + Pad), 0, after.Height);
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>
    /// The screen box a draw may touch. Text is given room beyond its box, as a line too long for
    /// its box runs wider than it; anything turned is bounded by its circle.
    /// </summary>
    public static (Vector2 Min, Vector2 Max) Bounds(in DrawCommand command)
    {
        Vector2 half = new Vector2(MathF.Abs(command.Size.X), MathF.Abs(command.Size.Y)) * 0.5f;
        if (command.Kind == DrawKind.Text && command.Text != null)
        {
            // No letter is wider than its size (an em), so the line can reach no farther from the box's
            // edge; one line, set in its row, stands no higher than its size on either side.
            float wide = command.FontSize * command.Text.Length;
            half = new Vector2(MathF.Max(half.X, wide), MathF.Max(half.Y, command.FontSize));
        }
        else if (command.Kind == DrawKind.Sprite && command.Margin > 0f && command.Source.Width > 0f && command.Source.Height > 0f)
        {
            half *= new Vector2(1f + 2f * command.Margin / command.Source.Width, 1f + 2f * command.Margin / command.Source.Height);
        }

        if (command.Rotation != 0f)
        {
            half = new Vector2(half.Length());
        }

        return (command.Center - half, command.Center + half);
    }

    private static void Grow(in DrawCommand command, ref Vector2 min, ref Vector2 max)
    {
        (Vector2 low, Vector2 high) = Bounds(command);
        min = Vector2.Min(min, low);
        max = Vector2.Max(max, high);
    }
}

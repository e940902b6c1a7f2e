using System;
using System.Collections.Generic;
using System.Numerics;

namespace Klondike.Engine.Drawing;

/// <summary>
/// A text set in a box: one line when it fits or has no space to break at; otherwise broken into
/// lines at the spaces and, while the lines stand taller than the box, set smaller.
/// </summary>
public sealed class TextLayout
{
    /// <summary>Text is set in the bold face, the one every caption uses; it is measured and drawn so.</summary>
    public const bool BOLD = true;

    /// <summary>From one wrapped line to the next, in font sizes.</summary>
    public const float LINE_SPACING = 1.15f;

    /// <summary>Wrapped text is set no smaller than this share of its size, so it stays readable.</summary>
    public const float SMALLEST_SHARE = 0.66f;

    private const float ShrinkStep = 0.9f;

    private TextLayout(IReadOnlyList<string> lines, float fontSize)
    {
        Lines = lines;
        FontSize = fontSize;
    }

    /// <summary>The lines from top to bottom; none for an empty text.</summary>
    public IReadOnlyList<string> Lines { get; }

    /// <summary>The size the lines are set at, in pixels.</summary>
    public float FontSize { get; }

    /// <summary>From one line's middle to the next one's, in pixels.</summary>
    public float LineHeight => FontSize * LINE_SPACING;

    /// <summary>Sets the text in a box of the given size, measured with the font; without a font it stays one line.</summary>
    public static TextLayout Fit(string text, Vector2 box, float fontSize, IFontRasterizer? font)
    {
        if (text.Length == 0)
        {
            return new TextLayout(Array.Empty<string>(), fontSize);
        }

        if (font == null || !text.Contains(' ', StringComparison.Ordinal) || font.Measure(text, fontSize, BOLD) <= box.X)
        {
            return new TextLayout(new[] { text }, fontSize);
        }

        float smallest = fontSize * SMALLEST_SHARE;
        float size = fontSize;
        List<string> lines = Break(text, box.X, size, font);
        while (lines.Count * size * LINE_SPACING > box.Y && size > smallest)
        {
            size = MathF.Max(smallest, size * ShrinkStep);
            lines = Break(text, box.X, size, font);
        }

        return new TextLayout(lines, size);
    }

    /// <summary>Fills each line with as many words as fit the width; a word wider than it stands alone on its line.</summary>
    private static List<string> Break(string text, float width, float size, IFontRasterizer font)
    {
        var lines = new List<string>();
        string line = string.Empty;
        foreach (string word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string longer = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && font.Measure(longer, size, BOLD) > width)
            {
                lines.Add(line);
                line = word;
            }
            else
            {
                line = longer;
            }
        }

        lines.Add(line);
        return lines;
    }
}

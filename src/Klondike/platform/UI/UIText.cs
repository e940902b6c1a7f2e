using System.Numerics;
using Klondike.Platform.Drawing;
using Klondike.Platform.Scenes;

namespace Klondike.Platform.UI;

/// <summary>A line of text laid out in its object's rectangle.</summary>
public sealed class UIText : Component
{
    /// <summary>The words shown; empty shows nothing.</summary>
    public string Text { get; set; } = string.Empty;

    /// <summary>Height of the letters in canvas units.</summary>
    public float FontSize { get; set; } = 32f;

    /// <summary>Where the line sits across the rectangle; it is always centred top to bottom.</summary>
    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Colour of the letters, with its alpha.</summary>
    public Color Color { get; set; } = Color.White;

    internal void AppendDraw(DrawList list, Vector2 center, Vector2 size, float scale)
    {
        if (Text.Length == 0 || Color.A == 0 || FontSize * scale <= 0f)
        {
            return;
        }

        list.Add(new DrawCommand
        {
            Kind = DrawKind.Text,
            Center = center,
            Size = size,
            Tint = Color,
            Text = Text,
            FontSize = FontSize * scale,
            Align = Align,
        });
    }
}

using System.Numerics;

namespace Klondike.Platform;

/// <summary>A line of text laid out in its object's rectangle.</summary>
public sealed class UIText : Component
{
    public string Text { get; set; } = string.Empty;

    /// <summary>Height of the letters in canvas units.</summary>
    public float FontSize { get; set; } = 32f;

    public TextAlign Align { get; set; } = TextAlign.Center;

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

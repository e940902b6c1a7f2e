using System.Numerics;
using Klondike.Engine.Drawing;
using Klondike.Engine.Scenes;

namespace Klondike.Engine.UI;

/// <summary>A caption laid out in its object's rectangle, broken into lines at the spaces when it is wider.</summary>
public sealed class UIText : Component
{
    private TextLayout? laid;
    private string laidText = string.Empty;
    private Vector2 laidBox;
    private float laidSize;

    /// <summary>The words shown; empty shows nothing.</summary>
    public string Text { get; set; } = string.Empty;

    /// <summary>Height of the letters in canvas units.</summary>
    public float FontSize { get; set; } = 32f;

    /// <summary>Where the lines sit across the rectangle; the block is always centred top to bottom.</summary>
    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Colour of the letters, with its alpha.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Adds a text command for each line: a lone line in the whole rectangle, wrapped lines each in a row of their pitch.</summary>
    internal void AppendDraw(DrawList list, Vector2 center, Vector2 size, float scale)
    {
        if (Text.Length == 0 || Color.A == 0 || FontSize * scale <= 0f)
        {
            return;
        }

        TextLayout layout = LayoutFor(size, FontSize * scale);
        int count = layout.Lines.Count;
        float row = count == 1 ? size.Y : layout.LineHeight;
        for (int i = 0; i < count; i++)
        {
            list.Add(new DrawCommand
            {
                Kind = DrawKind.Text,
                Center = new Vector2(center.X, center.Y + (i - (count - 1) * 0.5f) * layout.LineHeight),
                Size = new Vector2(size.X, row),
                Tint = Color,
                Text = layout.Lines[i],
                FontSize = layout.FontSize,
                Align = Align,
            });
        }
    }

    /// <summary>The last layout while the text, its box and its size stay: a caption that stands still is measured once.</summary>
    private TextLayout LayoutFor(Vector2 box, float fontSize)
    {
        if (laid == null || laidText != Text || laidBox != box || laidSize != fontSize)
        {
            laid = TextLayout.Fit(Text, box, fontSize, Host.Fonts);
            laidText = Text;
            laidBox = box;
            laidSize = fontSize;
        }

        return laid;
    }
}

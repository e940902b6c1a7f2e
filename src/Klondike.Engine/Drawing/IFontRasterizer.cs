using Klondike.Engine.Raster;

namespace Klondike.Engine.Drawing;

/// <summary>Renders text to a white-on-transparent bitmap with the system font, and measures text as the window draws it.</summary>
public interface IFontRasterizer
{
    /// <summary>A bitmap just large enough for the text at the given pixel height; none when there is no font.</summary>
    Bitmap? Render(string text, int pixelHeight, bool bold);

    /// <summary>The width in pixels of the text set on one line at the given size, as the window draws it.</summary>
    float Measure(string text, float fontSize, bool bold);
}

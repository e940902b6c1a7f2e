using Klondike.Platform.Raster;

namespace Klondike.Platform.Drawing;

/// <summary>Renders text to a white-on-transparent bitmap with the system font.</summary>
public interface IFontRasterizer
{
    /// <summary>A bitmap just large enough for the text at the given pixel height; none when there is no font.</summary>
    Bitmap? Render(string text, int pixelHeight, bool bold);
}

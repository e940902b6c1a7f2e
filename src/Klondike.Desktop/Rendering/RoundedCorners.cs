using System.Collections.Generic;
using Klondike.Engine.Drawing;
using Klondike.Engine.Raster;

namespace Klondike.Desktop.Rendering;

/// <summary>
/// White rounded squares painted antialiased, one for each corner radius in whole pixels. Drawn
/// nine-sliced and tinted they are the UI's rounded shapes, smooth without multisampling.
/// </summary>
public sealed class RoundedCorners
{
    private readonly Dictionary<int, Texture> byRadius = new();

    /// <summary>The square's side for a radius: both corners and one pixel of straight edge between them.</summary>
    public static int Side(int radius) => radius * 2 + 1;

    /// <summary>The square with corners of this radius in pixels.</summary>
    public Texture For(int radius)
    {
        if (!byRadius.TryGetValue(radius, out Texture? texture))
        {
            int side = Side(radius);
            texture = new Texture(side, side, () => Paint(radius, side));
            byRadius[radius] = texture;
        }

        return texture;
    }

    private static Bitmap Paint(int radius, int side)
    {
        var bitmap = new Bitmap(side, side);
        new Painter(bitmap).FillRoundedRectangle(new RectF(0, 0, side, side), radius, Color.White);
        return bitmap;
    }
}

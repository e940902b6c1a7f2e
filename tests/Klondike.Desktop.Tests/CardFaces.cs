using System;
using System.Collections.Generic;
using Klondike.Desktop.Fonts;
using Klondike.Desktop.Linux;
using Klondike.Engine.Drawing;
using Klondike.Engine.Hosting;
using Klondike.Engine.Raster;
using Klondike.Game.Art;

namespace Klondike.Desktop.Tests;

/// <summary>The 52 faces as the game paints them for a window of one size, with the system's font.</summary>
public static class CardFaces
{
    /// <summary>Face N of the sheet (suit blocks of 13 from the ace: clubs, spades, diamonds, hearts), N from 0 to 51.</summary>
    public static Bitmap[] For(int width, int height)
    {
        var files = new FontFiles(FontConfig.Find);
        using HeadlessHost host = HeadlessHost.Create(width, height, fonts: new RaylibFontRasterizer(files, new FontCache(files)));
        IReadOnlyList<Sprite> sheet = CardArt.BuildCardSheet(host);
        Bitmap pixels = sheet[0].Texture.GetPixels();
        var faces = new Bitmap[52];
        for (int n = 0; n < faces.Length; n++)
        {
            RectF cell = sheet[n].Rect;
            faces[n] = new Bitmap((int)cell.Width, (int)cell.Height);
            for (int y = 0; y < faces[n].Height; y++)
            {
                Array.Copy(pixels.Pixels, (((int)cell.Y + y) * pixels.Width + (int)cell.X) * 4, faces[n].Pixels, y * faces[n].Width * 4, faces[n].Width * 4);
            }
        }

        return faces;
    }
}

using Klondike.Platform;

namespace Klondike.Game;

/// <summary>Paints the card and table art into bitmaps.</summary>
internal static class CardPainter
{
    public static Bitmap PaintCardSheet(int cardWidth, int cardHeight, int columns, int rows, IFontRasterizer? fonts)
    {
        var sheet = new Bitmap(cardWidth * columns, cardHeight * rows);
        for (int i = 0; i < 65; i++)
        {
            Color fill = i < 52 ? Color.White : new Color(30, 60, 150);
            int x0 = i % columns * cardWidth;
            int y0 = i / columns * cardHeight;
            for (int y = 1; y < cardHeight - 1; y++)
            {
                for (int x = 1; x < cardWidth - 1; x++)
                {
                    sheet.SetPixel(x0 + x, y0 + y, fill);
                }
            }
        }

        return sheet;
    }

    public static Bitmap PaintTableSheet(int cardWidth, int cardHeight, int border)
    {
        var sheet = new Bitmap(cardWidth * 4, cardHeight);
        for (int x = 0; x < cardWidth * 4; x++)
        {
            for (int y = 0; y < cardHeight; y++)
            {
                bool edge = x % cardWidth < border / 2 || x % cardWidth >= cardWidth - border / 2 || y < border / 2 || y >= cardHeight - border / 2;
                if (edge)
                {
                    sheet.SetPixel(x, y, new Color(255, 255, 255, 90));
                }
            }
        }

        return sheet;
    }

    public static Bitmap PaintBackground(int number, int size)
    {
        var bitmap = new Bitmap(size, size);
        var color = new Color((byte)(20 + number * 9), 90, (byte)(40 + number * 7));
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                bitmap.SetPixel(x, y, color);
            }
        }

        return bitmap;
    }
}

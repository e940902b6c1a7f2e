using System;

namespace Klondike.PromoServer;

/// <summary>A small 8-bit RGBA canvas with the few shapes the promotion art is drawn from.</summary>
internal sealed class RgbaImage
{
    /// <summary>Makes a transparent canvas.</summary>
    public RgbaImage(int width, int height)
    {
        if (width < 1 || height < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "a picture needs at least one pixel");
        }
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>Rows top to bottom, four bytes (R, G, B, A) per pixel.</summary>
    public byte[] Pixels { get; }

    /// <summary>Lays colour over one pixel with the given coverage (0 to 1); the result stays opaque where it was.</summary>
    public void Blend(int x, int y, Rgb color, double coverage)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height || coverage <= 0)
        {
            return;
        }
        double a = Math.Min(coverage, 1.0);
        int i = ((y * Width) + x) * 4;
        Pixels[i] = Mix(Pixels[i], color.R, a);
        Pixels[i + 1] = Mix(Pixels[i + 1], color.G, a);
        Pixels[i + 2] = Mix(Pixels[i + 2], color.B, a);
        Pixels[i + 3] = (byte)Math.Max(Pixels[i + 3], (int)Math.Round(a * 255));
    }

    /// <summary>Fills the whole canvas with a top-to-bottom gradient.</summary>
    public void FillVerticalGradient(Rgb top, Rgb bottom)
    {
        for (int y = 0; y < Height; y++)
        {
            Rgb c = top.Mix(bottom, Height == 1 ? 0 : (double)y / (Height - 1));
            for (int x = 0; x < Width; x++)
            {
                Blend(x, y, c, 1);
            }
        }
    }

    /// <summary>Fills an ellipse with a soft one-pixel edge so the shapes do not look jagged.</summary>
    public void FillEllipse(double cx, double cy, double rx, double ry, Rgb color)
    {
        int x0 = (int)Math.Floor(cx - rx - 1);
        int x1 = (int)Math.Ceiling(cx + rx + 1);
        int y0 = (int)Math.Floor(cy - ry - 1);
        int y1 = (int)Math.Ceiling(cy + ry + 1);
        double r = Math.Min(rx, ry);
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                double dx = (x + 0.5 - cx) / rx;
                double dy = (y + 0.5 - cy) / ry;
                double d = (Math.Sqrt((dx * dx) + (dy * dy)) - 1) * r;
                Blend(x, y, color, 0.5 - d);
            }
        }
    }

    /// <summary>Fills a rectangle with rounded corners of the given radius.</summary>
    public void FillRoundedRect(double left, double top, double width, double height, double radius, Rgb color)
    {
        double cx = left + (width / 2);
        double cy = top + (height / 2);
        double hx = (width / 2) - radius;
        double hy = (height / 2) - radius;
        for (int y = (int)Math.Floor(top) - 1; y <= (int)Math.Ceiling(top + height); y++)
        {
            for (int x = (int)Math.Floor(left) - 1; x <= (int)Math.Ceiling(left + width); x++)
            {
                // Signed distance to the rounded outline: negative inside, so the edge pixels blend softly.
                double qx = Math.Abs(x + 0.5 - cx) - hx;
                double qy = Math.Abs(y + 0.5 - cy) - hy;
                double outside = Math.Sqrt((Math.Max(qx, 0) * Math.Max(qx, 0)) + (Math.Max(qy, 0) * Math.Max(qy, 0)));
                double d = outside + Math.Min(Math.Max(qx, qy), 0) - radius;
                Blend(x, y, color, 0.5 - d);
            }
        }
    }

    /// <summary>Fills a triangle (used for the play sign on buttons).</summary>
    public void FillTriangle(double ax, double ay, double bx, double by, double cx, double cy, Rgb color)
    {
        int x0 = (int)Math.Floor(Math.Min(ax, Math.Min(bx, cx)));
        int x1 = (int)Math.Ceiling(Math.Max(ax, Math.Max(bx, cx)));
        int y0 = (int)Math.Floor(Math.Min(ay, Math.Min(by, cy)));
        int y1 = (int)Math.Ceiling(Math.Max(ay, Math.Max(by, cy)));
        double area = Edge(ax, ay, bx, by, cx, cy);
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                double px = x + 0.5;
                double py = y + 0.5;
                double w0 = Edge(bx, by, cx, cy, px, py) / area;
                double w1 = Edge(cx, cy, ax, ay, px, py) / area;
                double w2 = Edge(ax, ay, bx, by, px, py) / area;
                if (w0 >= 0 && w1 >= 0 && w2 >= 0)
                {
                    Blend(x, y, color, 1);
                }
            }
        }
    }

    private static double Edge(double ax, double ay, double bx, double by, double px, double py)
    {
        return ((bx - ax) * (py - ay)) - ((by - ay) * (px - ax));
    }

    private static byte Mix(byte under, byte over, double a)
    {
        return (byte)Math.Clamp((int)Math.Round((under * (1 - a)) + (over * a)), 0, 255);
    }
}

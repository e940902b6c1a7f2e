using System;
using System.Text;

namespace Klondike.Desktop.Tests;

/// <summary>The pixels of a window as the display shows them, row 0 at the top.</summary>
public sealed class Screenshot
{
    private readonly byte[] rgb;

    private Screenshot(int width, int height, byte[] rgb)
    {
        Width = width;
        Height = height;
        this.rgb = rgb;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Reads a binary PPM (P6, 8 bits), which ImageMagick writes for "ppm:-".</summary>
    public static Screenshot FromPpm(byte[] file)
    {
        int at = 0;
        string magic = Token(file, ref at);
        int width = int.Parse(Token(file, ref at), System.Globalization.CultureInfo.InvariantCulture);
        int height = int.Parse(Token(file, ref at), System.Globalization.CultureInfo.InvariantCulture);
        int max = int.Parse(Token(file, ref at), System.Globalization.CultureInfo.InvariantCulture);
        if (magic != "P6" || max != 255)
        {
            throw new FormatException($"not an 8-bit binary PPM ({magic}, max {max})");
        }

        at++;
        var pixels = new byte[width * height * 3];
        Array.Copy(file, at, pixels, 0, pixels.Length);
        return new Screenshot(width, height, pixels);
    }

    public (int R, int G, int B) At(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        int i = (y * Width + x) * 3;
        return (rgb[i], rgb[i + 1], rgb[i + 2]);
    }

    /// <summary>True when both show the same pixels in the rows from top to bottom.</summary>
    public bool SameRows(Screenshot other, int top, int bottom)
    {
        if (other.Width != Width || other.Height != Height)
        {
            return false;
        }

        top = Math.Clamp(top, 0, Height);
        bottom = Math.Clamp(bottom, top, Height);
        int start = top * Width * 3;
        int length = (bottom - top) * Width * 3;
        return new ReadOnlySpan<byte>(rgb, start, length).SequenceEqual(new ReadOnlySpan<byte>(other.rgb, start, length));
    }

    public static double Distance((int R, int G, int B) a, (int R, int G, int B) b)
    {
        int dr = a.R - b.R;
        int dg = a.G - b.G;
        int db = a.B - b.B;
        return Math.Sqrt(dr * dr + dg * dg + db * db);
    }

    private static string Token(byte[] file, ref int at)
    {
        while (char.IsWhiteSpace((char)file[at]) || file[at] == '#')
        {
            if (file[at] == '#')
            {
                while (file[at] != '\n')
                {
                    at++;
                }
            }

            at++;
        }

        int start = at;
        while (!char.IsWhiteSpace((char)file[at]))
        {
            at++;
        }

        return Encoding.ASCII.GetString(file, start, at - start);
    }
}

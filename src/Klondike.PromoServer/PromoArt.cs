using System;
using System.Collections.Generic;
using System.IO;

namespace Klondike.PromoServer;

/// <summary>
/// Draws the pictures the server hands out: the picture and icon of Pebble Garden (our calm stone-stacking
/// puzzle that the game's panel advertises) and the banner and interstitial creatives of the ads stand-in.
/// </summary>
internal static class PromoArt
{
    /// <summary>Content path of the advertised app's large picture.</summary>
    public const string PICTURE_PATH = "promo/pebble-garden.png";

    /// <summary>Content path of the advertised app's icon.</summary>
    public const string ICON_PATH = "promo/pebble-garden-icon.png";

    /// <summary>Content path of the banner creative.</summary>
    public const string BANNER_PATH = "ads/banner.png";

    /// <summary>Content path of the interstitial creative.</summary>
    public const string INTERSTITIAL_PATH = "ads/interstitial.png";

    private static readonly Rgb sandLight = new Rgb(238, 226, 198);
    private static readonly Rgb sandDark = new Rgb(218, 200, 164);
    private static readonly Rgb teal = new Rgb(32, 112, 116);
    private static readonly Rgb tealDark = new Rgb(18, 70, 76);
    private static readonly Rgb moss = new Rgb(96, 140, 72);
    private static readonly Rgb white = new Rgb(250, 250, 246);
    private static readonly Rgb[] stones =
    {
        new Rgb(112, 118, 128),
        new Rgb(150, 140, 128),
        new Rgb(92, 100, 96),
        new Rgb(170, 164, 152),
    };

    // The art never changes within a run, so it is drawn once however many servers a process starts.
    private static readonly Lazy<Dictionary<string, byte[]>> encoded = new Lazy<Dictionary<string, byte[]>>(() => new Dictionary<string, byte[]>
    {
        [PICTURE_PATH] = PngEncoder.Encode(DrawPicture()),
        [ICON_PATH] = PngEncoder.Encode(DrawIcon()),
        [BANNER_PATH] = PngEncoder.Encode(DrawBanner()),
        [INTERSTITIAL_PATH] = PngEncoder.Encode(DrawInterstitial()),
    });

    /// <summary>Writes all four pictures under the content folder, leaving files that already hold the same bytes.</summary>
    public static void WriteTo(string contentFolder)
    {
        foreach (KeyValuePair<string, byte[]> picture in encoded.Value)
        {
            WriteIfChanged(Path.Combine(contentFolder, picture.Key), picture.Value);
        }
    }

    /// <summary>The panel's large picture: a raked sand garden around a cairn, 640 by 320.</summary>
    public static RgbaImage DrawPicture()
    {
        RgbaImage image = new RgbaImage(640, 320);
        image.FillVerticalGradient(sandLight, sandDark);
        DrawRakedRings(image, 200, 200, 330, 16);
        image.FillEllipse(470, 250, 70, 26, moss.Mix(sandDark, 0.3));
        image.FillEllipse(452, 240, 34, 14, moss);
        DrawPebble(image, 520, 110, 26, 17, stones[1]);
        DrawPebble(image, 560, 150, 16, 11, stones[3]);
        DrawCairn(image, 200, 250, 1.0);
        return image;
    }

    /// <summary>The app icon: a cairn on a teal tile with rounded corners, 128 by 128.</summary>
    public static RgbaImage DrawIcon()
    {
        RgbaImage image = new RgbaImage(128, 128);
        image.FillRoundedRect(0, 0, 128, 128, 24, tealDark);
        image.FillRoundedRect(4, 4, 120, 120, 21, teal);
        image.FillEllipse(64, 104, 44, 10, tealDark.Mix(teal, 0.4));
        DrawCairn(image, 64, 104, 0.42);
        return image;
    }

    /// <summary>The banner creative: a strip of pebbles and a play button, 640 by 100.</summary>
    public static RgbaImage DrawBanner()
    {
        RgbaImage image = new RgbaImage(640, 100);
        image.FillVerticalGradient(teal, tealDark);
        for (int i = 0; i < 7; i++)
        {
            double rx = 22 - (i % 3 * 4);
            DrawPebble(image, 48 + (i * 62), 52 + (i % 2 * 8), rx, rx * 0.62, stones[i % stones.Length]);
        }
        DrawPlayButton(image, 500, 25, 116, 50);
        return image;
    }

    /// <summary>The full-screen interstitial creative, portrait, 480 by 800.</summary>
    public static RgbaImage DrawInterstitial()
    {
        RgbaImage image = new RgbaImage(480, 800);
        image.FillVerticalGradient(sandLight, sandDark);
        DrawRakedRings(image, 240, 420, 520, 18);
        image.FillEllipse(380, 600, 60, 22, moss);
        DrawPebble(image, 90, 180, 30, 19, stones[0]);
        DrawCairn(image, 240, 500, 1.3);
        image.FillRoundedRect(0, 0, 480, 96, 0, tealDark);
        DrawPlayButton(image, 130, 680, 220, 72);
        return image;
    }

    private static void DrawRakedRings(RgbaImage image, double cx, double cy, double outer, double step)
    {
        // Painted from the outside in, alternating tones, so the sand looks raked around the stones.
        int band = 0;
        for (double r = outer; r > step * 3; r -= step)
        {
            Rgb tone = band % 2 == 0 ? sandDark.Mix(stones[3], 0.12) : sandLight;
            image.FillEllipse(cx, cy, r, r * 0.55, tone);
            band++;
        }
    }

    private static void DrawCairn(RgbaImage image, double baseX, double baseY, double scale)
    {
        double[] widths = { 80, 64, 48, 32 };
        double y = baseY;
        for (int i = 0; i < widths.Length; i++)
        {
            double rx = widths[i] * scale;
            double ry = rx * 0.42;
            // Each stone sits a little off the centre line, as a hand-built stack would.
            double x = baseX + ((i % 2 == 0 ? -1 : 1) * 3 * scale);
            DrawPebble(image, x, y - ry, rx, ry, stones[i % stones.Length]);
            y -= (ry * 2) - (4 * scale);
        }
    }

    private static void DrawPebble(RgbaImage image, double cx, double cy, double rx, double ry, Rgb color)
    {
        Rgb shade = color.Mix(new Rgb(40, 40, 40), 0.45);
        image.FillEllipse(cx + (rx * 0.08), cy + (ry * 0.18), rx, ry, shade);
        image.FillEllipse(cx, cy, rx * 0.97, ry * 0.92, color);
        image.FillEllipse(cx - (rx * 0.3), cy - (ry * 0.35), rx * 0.45, ry * 0.35, color.Mix(white, 0.35));
    }

    private static void DrawPlayButton(RgbaImage image, double left, double top, double width, double height)
    {
        image.FillRoundedRect(left, top + 3, width, height, height / 2, tealDark.Mix(new Rgb(0, 0, 0), 0.4));
        image.FillRoundedRect(left, top, width, height, height / 2, moss);
        double cx = left + (width / 2);
        double cy = top + (height / 2);
        double s = height * 0.28;
        image.FillTriangle(cx - (s * 0.8), cy - s, cx - (s * 0.8), cy + s, cx + s, cy, white);
    }

    private static void WriteIfChanged(string path, byte[] bytes)
    {
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
        {
            return;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Written beside the target and moved over it, so a server that is serving the old file never sends half a picture.
        string temporary = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        File.WriteAllBytes(temporary, bytes);
        File.Move(temporary, path, overwrite: true);
    }
}

using System.Globalization;
using System.IO;
using System.Runtime.InteropServices;
using Klondike.Game.Art;
using Klondike.Engine.Raster;
using Raylib_cs;

namespace Klondike.Desktop.Host;

/// <summary>The game's own icon on the window, and as picture files for a desktop's launcher.</summary>
public static class WindowIcon
{
    /// <summary>The icon in every size the window is offered; any thread may paint it.</summary>
    public static Bitmap[] Paint()
    {
        var bitmaps = new Bitmap[AppIcon.WindowSizes.Count];
        for (int i = 0; i < bitmaps.Length; i++)
        {
            bitmaps[i] = AppIcon.Paint(AppIcon.WindowSizes[i]);
        }

        return bitmaps;
    }

    /// <summary>Offers the window the icon in every size painted; the system picks what it shows.</summary>
    public static unsafe void Set(Bitmap[] bitmaps)
    {
        int count = bitmaps.Length;

        // The window copies the pixels in this call; the bitmaps need to stay put only while it runs.
        Image* images = stackalloc Image[count];
        var pins = new GCHandle[count];
        try
        {
            for (int i = 0; i < count; i++)
            {
                pins[i] = GCHandle.Alloc(bitmaps[i].Pixels, GCHandleType.Pinned);
                images[i] = ImageOf(bitmaps[i], (void*)pins[i].AddrOfPinnedObject());
            }

            Raylib.SetWindowIcons(images, count);
        }
        finally
        {
            foreach (GCHandle pin in pins)
            {
                if (pin.IsAllocated)
                {
                    pin.Free();
                }
            }
        }
    }

    /// <summary>Writes "klondike-SIZE.png" for each size into the folder; false when one could not be written.</summary>
    public static unsafe bool WriteFiles(string folder, params int[] sizes)
    {
        Directory.CreateDirectory(folder);
        foreach (int size in sizes)
        {
            Bitmap bitmap = AppIcon.Paint(size);
            string path = Path.Combine(folder, "klondike-" + size.ToString(CultureInfo.InvariantCulture) + ".png");
            fixed (byte* pixels = bitmap.Pixels)
            {
                if (!Raylib.ExportImage(ImageOf(bitmap, pixels), path))
                {
                    return false;
                }
            }
        }

        return true;
    }

    private static unsafe Image ImageOf(Bitmap bitmap, void* pixels) => new()
    {
        Data = pixels,
        Width = bitmap.Width,
        Height = bitmap.Height,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };
}

using System.Globalization;
using System.IO;
using Klondike.Engine.Net;
using Klondike.Engine.Raster;
using Klondike.PromoServer;
using Klondike.Tests.Support;
using Xunit;

namespace Klondike.Tests.Engine.Net;

public sealed class PicturesTests
{
    [Theory]
    [InlineData(2048, 1024, 2048, true)]
    [InlineData(2049, 16, 2048, false)]
    [InlineData(16, 2049, 2048, false)]
    [InlineData(4096, 4096, 2048, false)]
    [InlineData(512, 512, 512, true)]
    [InlineData(513, 1, 512, false)]
    public void APictureIsDecodedOnlyWithinTheSidesItsUseCanShow(int width, int height, int maxSide, bool decoded)
    {
        var image = new RgbaImage(width, height);
        image.FillVerticalGradient(new Rgb(10, 20, 30), new Rgb(200, 100, 50));

        Bitmap? bitmap = Pictures.Decode(PngEncoder.Encode(image), maxSide);

        Assert.Equal(decoded, bitmap != null);
        if (bitmap != null)
        {
            Assert.Equal((width, height), (bitmap.Width, bitmap.Height));
            Assert.Equal(image.Pixels, bitmap.Pixels);
        }
    }

    /// <summary>Pixel data of exactly the declared size makes a clear picture; one byte more is refused, as is any bomb.</summary>
    [Theory]
    [InlineData(64, 32, 0L, true)]
    [InlineData(64, 32, 1L, false)]
    [InlineData(64, 32, 64L * 1024 * 1024, false)]
    [InlineData(2048, 2048, 1L, false)]
    public void PixelDataThatInflatesPastItsHeaderIsRefused(int width, int height, long extra, bool decoded)
    {
        byte[] png = PictureBomb.Make(width, height, PictureBomb.DeclaredBytes(width, height) + extra);

        Bitmap? bitmap = Pictures.Decode(png, 2048);

        Assert.Equal(decoded, bitmap != null);
        if (bitmap != null)
        {
            Assert.Equal(new byte[width * height * 4], bitmap.Pixels);
        }
    }

    /// <summary>
    /// Decoded in a process of its own, whose peak memory is read: a half-megabyte picture that
    /// inflates to 512 MiB is refused at the cost of a small picture, while a real picture of the
    /// same declared size still decodes.
    /// </summary>
    [Theory]
    [InlineData("a picture bomb", "refused")]
    [InlineData("a true 2048x2048 picture", "decoded 2048x2048")]
    public void APictureBombCostsFarLessMemoryThanThePictureItClaimsToBe(string picture, string outcome)
    {
        using var folder = new TempFolder();
        string file = Path.Combine(folder.Path, "picture.png");
        File.WriteAllBytes(file, picture == "a picture bomb"
            ? PictureBomb.Bomb
            : PictureBomb.Make(2048, 2048, PictureBomb.DeclaredBytes(2048, 2048)));

        string[] said = PictureProbe.Run("decode", file, "2048").Split(' ');

        Assert.Equal(outcome, string.Join(' ', said[..^1]));
        long peakMiB = long.Parse(said[^1], CultureInfo.InvariantCulture) / 1024;
        Assert.InRange(peakMiB, 0, picture == "a picture bomb" ? 16 : 64);
    }
}

using Klondike.Platform.Net;
using Klondike.Platform.Raster;
using Klondike.PromoServer;
using Xunit;

namespace Klondike.Tests.Platform.Net;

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
}

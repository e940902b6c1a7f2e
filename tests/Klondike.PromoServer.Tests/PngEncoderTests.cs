using System.Text;
using Xunit;

namespace Klondike.PromoServer.Tests;

public sealed class PngEncoderTests
{
    // The standard check value and the CRC every PNG's closing chunk carries.
    [Theory]
    [InlineData("", 0x00000000u)]
    [InlineData("123456789", 0xCBF43926u)]
    [InlineData("IEND", 0xAE426082u)]
    public void Crc_matches_the_published_values(string text, uint expected)
    {
        Assert.Equal(expected, Crc32.Compute(Encoding.ASCII.GetBytes(text)));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(300, 7)]
    public void Encoded_picture_reads_back_pixel_for_pixel(int width, int height)
    {
        RgbaImage image = new RgbaImage(width, height);
        for (int i = 0; i < image.Pixels.Length; i++)
        {
            image.Pixels[i] = (byte)((i * 37) + (i / 5));
        }

        (int w, int h, byte[] pixels) = PngCheck.Decode(PngEncoder.Encode(image));

        Assert.Equal((width, height), (w, h));
        Assert.Equal(image.Pixels, pixels);
    }
}

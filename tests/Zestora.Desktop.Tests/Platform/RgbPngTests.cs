/*
 * Encodes generated pixels with RgbPng and compares what StbImageSharp decodes, then checks that a
 * buffer of the wrong length throws.
 */
using StbImageSharp;

namespace Zestora.Desktop.Tests.Platform;

public sealed class RgbPngTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(97, 41)]
    public void The_picture_decodes_to_the_same_pixels_as_three_channels(int width, int height)
    {
        var rgb = new byte[width * height * 3];
        for (var i = 0; i < rgb.Length; i++)
        {
            // Steps and wrap-arounds, so the row filter's byte arithmetic is exercised both ways.
            rgb[i] = (byte)(i * 37 + (i / 3) * 11);
        }

        var png = RgbPng.Encode(rgb, width, height);

        // The header is read separately because the decode below asks for three channels and would
        // convert a file stored otherwise.
        var info = ImageInfo.FromStream(new MemoryStream(png))!.Value;
        Assert.Equal((width, height, ColorComponents.RedGreenBlue, 8), (info.Width, info.Height, info.ColorComponents, info.BitsPerChannel));
        var decoded = ImageResult.FromMemory(png, ColorComponents.RedGreenBlue);
        Assert.Equal(rgb, decoded.Data);
    }

    [Fact]
    public void Pixels_that_do_not_fill_the_size_are_refused()
    {
        // A 2 × 2 picture needs 2 * 2 * 3 = 12 bytes, not 10.
        Assert.Throws<ArgumentException>(() => RgbPng.Encode(new byte[10], 2, 2));
    }
}

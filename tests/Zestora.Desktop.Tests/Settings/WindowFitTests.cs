using Zestora.Desktop;

namespace Zestora.Desktop.Tests.Settings;

public class WindowFitTests
{
    [Theory]
    [InlineData(540, 960, 1280, 1024, 540, 960)]     // fits: as asked
    [InlineData(600, 400, 1280, 1024, 600, 400)]     // fits, whatever its shape
    [InlineData(1080, 1920, 1280, 1024, 549, 976)]   // too tall: the tallest 9:16 below the title bar's room
    [InlineData(1080, 1920, 1920, 1080, 576, 1024)]
    [InlineData(2000, 900, 1280, 1024, 549, 976)]    // too wide: reduced to the game's own shape
    [InlineData(1440, 2560, 800, 1280, 693, 1232)]
    public void A_window_larger_than_the_screen_becomes_the_largest_9_by_16_that_fits(int w, int h, int screenW, int screenH, int fitW, int fitH)
    {
        var (width, height) = WindowFit.Fit(w, h, screenW, screenH);

        Assert.Equal((fitW, fitH), (width, height));
        Assert.True(width <= screenW && height <= screenH - WindowFit.FrameAllowance || (width, height) == (w, h));
        if ((width, height) != (w, h))
        {
            Assert.Equal(9 * height, 16 * width);
        }
    }
}

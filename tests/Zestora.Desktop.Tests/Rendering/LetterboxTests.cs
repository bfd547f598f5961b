using Zestora.Desktop;

namespace Zestora.Desktop.Tests.Rendering;

public class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]       // exactly 9:16: no bars
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(800, 600, 231, 0, 338, 600)]     // landscape: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]    // taller: bars above and below
    [InlineData(541, 960, 0, 0, 540, 960)]       // one spare column goes to the right
    [InlineData(1, 1, 0, 0, 1, 1)]               // minimised windows never give an empty view
    public void Fits_the_largest_centred_portrait_rectangle(int w, int h, int x, int y, int bw, int bh) =>
        Assert.Equal(new Letterbox(x, y, bw, bh), Letterbox.Fit(w, h));

    [Fact]
    public void Window_points_map_into_the_view_with_the_origin_at_its_lower_left()
    {
        var box = Letterbox.Fit(800, 600);
        Assert.Equal(new System.Numerics.Vector2(0f, 600f), box.ToEngine(231f, 0f));
        Assert.Equal(new System.Numerics.Vector2(10f, 1f), box.ToEngine(241f, 599f));
        Assert.Equal(new System.Numerics.Vector2(-231f, 300f), box.ToEngine(0f, 300f));
    }
}

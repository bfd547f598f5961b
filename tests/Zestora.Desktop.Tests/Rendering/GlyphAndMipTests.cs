/*
 * Checks two pieces of pixel arithmetic on tiny hand-made inputs whose results can be worked out
 * on paper: growing a glyph's coverage into an outline, and halving a premultiplied picture into
 * its next mip level.
 */
using Zestora.Desktop;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Zestora.Desktop.Tests.Rendering;

public class GlyphAndMipTests
{
    [Fact]
    public void Outline_coverage_is_the_glyph_grown_by_a_disc_of_the_width()
    {
        const int size = 11;
        var dot = new byte[size * size];
        dot[5 * size + 5] = 255;

        var grown = OutlineGlyphs.Dilate(dot, size, size, radius: 2);

        Assert.Equal(255, grown[5 * size + 5]);
        Assert.Equal(255, grown[5 * size + 6]);      // 1 px right: inside
        Assert.Equal(255, grown[6 * size + 6]);      // the diagonal at 1.41 px: inside
        Assert.InRange(grown[3 * size + 5], 64, 192); // 2 px up: the soft edge of the disc
        Assert.Equal(0, grown[5 * size + 8]);         // 3 px away: outside
        Assert.Equal(0, grown[8 * size + 8]);
        Assert.Equal(0, grown[0]);
    }

    [Fact]
    public void Each_mip_level_averages_its_premultiplied_parents_down_to_one_pixel()
    {
        XnaColor[] pixels =
        [
            new(200, 0, 0, 200), new(0, 0, 0, 0), new(40, 40, 40, 40),
            new(200, 0, 0, 200), new(0, 0, 0, 0), new(40, 40, 40, 40),
        ];

        // Three columns halve to one, so only the left 2 by 2 block counts: (200 + 0 + 200 + 0) /
        // 4 = 100. The third column, if mixed in, would leave some green and blue.
        var (half, w, h) = PictureDecoder.HalfSize(pixels, 3, 2);
        Assert.Equal((1, 1), (w, h));
        Assert.Equal(new XnaColor(100, 0, 0, 100), half[0]);

        // A side already at one pixel stays at one.
        var (last, lw, lh) = PictureDecoder.HalfSize(half, 1, 1);
        Assert.Equal((1, 1), (lw, lh));
        Assert.Equal(half[0], last[0]);
    }
}
